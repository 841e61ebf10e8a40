/*
 * Checks how dialogs open, get dropped, stack and close, by calling their button handlers directly
 * on a test bed that supplies the manager, audio flags and frames. The shared box holds one
 * message at a time and drops requests made while it is shown; extra dialogs are listed in
 * ExtraDialogs and destroyed on closing. Sounds are seen as flags on the bed's audio, and the
 * alert flag has to be read before the frame that clears it. The xUnit collection keeps these
 * tests from running in parallel with others of that collection, since one test swaps the static
 * log factory.
 */
using System.Diagnostics;
using Movra.App.Dialogs;
using Movra.App.Tests.Shell;
using Movra.Common.Logging;
using Movra.Engine.Platform;

namespace Movra.App.Tests.Dialogs;

[Collection("Shell statics")]
public sealed class AlertBoxManagerTests : IDisposable
{
    private readonly ShellTestBed bed = new();

    public void Dispose() => bed.Dispose();

    private AlertBoxManager Manager => bed.Dialogs;

    /// <summary>Whether an alert was asked for since the last frame; the frame then plays and clears it.</summary>
    private bool AlertRequested()
    {
        bool requested = bed.Audio.playAlert;
        bed.Runtime.Frame();
        return requested;
    }

    [Fact]
    public void A_second_confirmation_in_the_shared_dialog_is_dropped_but_still_sounds_the_alert()
    {
        // Each callback stores its own number, so 1 at the end proves that the first dialog's
        // action ran and the dropped one's did not.
        int confirmed = 0;
        Manager.CreateAlertBox("Sign out?", () => confirmed = 1, null, false);
        Assert.True(AlertRequested());
        Manager.CreateAlertBox("Quit?", () => confirmed = 2, null, false);
        // The frame run by the previous check cleared the flag, so this request comes from the
        // dropped call.
        Assert.True(AlertRequested());

        var shared = Manager._alertBox!;
        Assert.True(shared.IsShown);
        Assert.Equal("Sign out?", shared.Message);
        shared.OnYesBtn();
        Assert.Equal(1, confirmed);
        Assert.False(shared.IsShown);
    }

    [Fact]
    public void Extra_dialogs_stack_and_each_closes_by_itself()
    {
        // The first flag asks for an extra dialog, the second for the alert sound.
        Manager.CreateAlertBox("Fill in the title", true, true);
        Manager.CreateAlertBox("Set a goal", true, true);

        Assert.Equal(["Fill in the title", "Set a goal"], Manager.ExtraDialogs.Select(d => d.Message));
        Assert.All(Manager.ExtraDialogs, d => Assert.True(d.IsShown && d.isTemporary));
        // Taken before closing, because index 0 is "Set a goal" once the first dialog has left the
        // list.
        var first = Manager.ExtraDialogs[0];

        first.OnOkAction();

        Assert.True(first.IsDestroyed);
        Assert.Equal(["Set a goal"], Manager.ExtraDialogs.Select(d => d.Message));
        Assert.False(Manager._alertBox!.IsShown);
    }

    [Fact]
    public void A_button_runs_its_action_while_the_dialog_is_shown_so_a_new_shared_dialog_from_it_is_dropped()
    {
        // Starts false, so the later check also fails if the action never ran.
        bool sawShown = false;
        Manager.CreateAlertBox("Saved", () =>
        {
            sawShown = Manager._alertBox!.IsShown;
            Manager.CreateAlertBox("Another message", false, true);
        }, false);

        // The box closes only after its action returns. Were it closed first, the nested request
        // would be accepted, leaving the box shown with "Another message".
        Manager._alertBox!.OnOkAction();

        Assert.True(sawShown);
        Assert.False(Manager._alertBox.IsShown);
        Assert.Equal("Saved", Manager._alertBox.Message);
    }

    /// <summary>
    /// The flags are opposite in both rows, so a sound that followed the extra flag instead of sfx
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_plain_message_sounds_the_alert_only_when_asked(bool sfx, bool extra)
    {
        Manager.CreateAlertBox("Hello", extra, sfx);

        Assert.Equal(sfx, AlertRequested());
    }

    [Fact]
    public void Every_kind_of_dialog_shows_the_buttons_it_needs_and_a_press_clicks()
    {
        var box = Manager._alertBox!;
        Manager.CreateAlertBox("Message", false, true);
        // The third value is the OK button; the first two are the yes and no pair.
        Assert.Equal((false, false, true), box.PreconfiguredButtons);
        box.OnOkAction();
        Assert.True(bed.Audio.playClick);

        // Both actions are null, so this also shows that a button without an action still closes
        // the box.
        Manager.CreateAlertBox("Choice", null, null, false);
        Assert.Equal((true, true, false), box.PreconfiguredButtons);
        box.OnNoAction();
        Assert.False(box.IsShown);
    }

    [Fact]
    public void Custom_buttons_come_in_order_run_their_action_and_close_the_temporary_dialog()
    {
        var pressed = new List<string>();
        Manager.CreateAlertBox("Which sensor?", [
            new AlertBox.AlertBoxButton("Left", () => pressed.Add("Left")),
            new AlertBox.AlertBoxButton("Right", () => pressed.Add("Right")),
        ], true);
        var box = Manager.ExtraDialogs.Single();
        Assert.Equal(["Left", "Right"], box.CustomButtons.Select(b => b.ButtonName));
        Assert.Equal((false, false, false), box.PreconfiguredButtons);

        // Pressing the second button tells a correct pairing from one that runs the first action.
        box.PressCustom(box.CustomButtons[1]);

        Assert.Equal(["Right"], pressed);
        Assert.True(box.IsDestroyed);
        Assert.Empty(Manager.ExtraDialogs);
        Assert.True(bed.Audio.playClick);
    }

    [Fact]
    public void A_clinician_message_comes_under_a_larger_heading_and_is_dropped_while_a_confirmation_is_open()
    {
        Manager.ShowClinicianMessage("Well done this week!");
        var box = Manager._alertBox!;
        // The two checks pin the size tag and the body after the line break, but leave the
        // heading's wording free.
        Assert.EndsWith("</Size>\nWell done this week!", box.Message);
        Assert.StartsWith("<Size=21>", box.Message);
        // The shared box must be free here, or the confirmation below would itself be dropped.
        box.OnOkAction();

        Manager.CreateAlertBox("Delete this goal?", null, null, false);
        Manager.ShowClinicianMessage("Second message");
        Assert.Equal("Delete this goal?", box.Message);
    }

    [Fact]
    public void The_update_notice_shows_the_panel_and_its_button_opens_the_store_link()
    {
        var log = new CapturingLoggerProvider();
        // The factory is static, so the finally block resets it even when an assertion fails;
        // later tests then do not log into this provider.
        AppLog.Factory = log;
        var opened = new List<string>();
        try
        {
            // A second manager gets an opener whose delegate records the launch and reports
            // success, so no browser starts. It notes the last argument, or the file name when
            // there are no arguments.
            var manager = bed.Runtime.Scenes.Persistent.CreateObject("other").AddComponent(
                new AlertBoxManager(false, new UrlOpener(psi => { opened.Add(psi.ArgumentList.LastOrDefault() ?? psi.FileName); return true; })));
            manager.ShowUpdateRequired("https://apps.apple.com/app/id123");
            Assert.True(manager.IsUpdateDialogueShown);

            manager.OpenAppStore();

            Assert.Equal(["https://apps.apple.com/app/id123"], opened);
            Assert.Contains("open https://apps.apple.com/app/id123", log.Messages);
        }
        finally { AppLog.Factory = null!; }
    }
}
