/*
 * Runs AppPrscShell against the real dialogs, scenes and sound of a ShellTestBed, to show that
 * each request of the prescription screens arrives at the right part of the app. Only the opening
 * of addresses is replaced, by a function that records them. Dispose releases the shell before the
 * bed it was built on.
 */
using Movra.App.Navigation;
using Movra.App.Screens.Prescriptions;
using Movra.App.Sound;
using Movra.App.Tests.Shell;
using Movra.Engine.Platform;

namespace Movra.App.Tests.Prescriptions;

[Collection("Shell statics")]
public sealed class AppPrscShellTests : IDisposable
{
    private readonly ShellTestBed bed = new();
    private readonly List<string> launched = new();
    private readonly AppPrscShell shell;

    /// <summary>
    /// The opener's launch function notes the address and returns true instead of starting a
    /// process. The address is taken from the last argument, or from the file name when there are
    /// no arguments.
    /// </summary>
    public AppPrscShellTests() =>
        shell = new AppPrscShell(bed.Runtime, new UrlOpener(info => { launched.Add(info.ArgumentList.LastOrDefault() ?? info.FileName); return true; }));

    public void Dispose()
    {
        shell.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void Questions_and_messages_reach_the_shared_and_the_extra_dialogs()
    {
        bool confirmed = false;
        // The overload with callbacks fills the shared alert box, and the one with two flags adds
        // an extra dialog, so the second message leaves the first question standing.
        shell.CreateAlertBox("Sign out now?", () => confirmed = true, null, false);
        shell.CreateAlertBox("Choose a joint first", true, true);

        Assert.Equal("Sign out now?", bed.Dialogs._alertBox!.Message);
        Assert.True(bed.Dialogs._alertBox.IsShown);
        Assert.Equal("Choose a joint first", Assert.Single(bed.Dialogs.ExtraDialogs).Message);
        bed.Dialogs._alertBox.OnYesBtn();
        Assert.True(confirmed);
    }

    [Fact]
    public void The_side_buttons_lay_their_screen_over_the_prescriptions_and_clicks_reach_the_sound()
    {
        bed.Open(ShellTestBed.Home);
        shell.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        shell.Click();
        // The click is checked before Settle, while the request for the sound is still pending.
        Assert.True(MovraAudioManager.instance!.playClick);
        bed.Settle();
        Assert.Equal([ShellTestBed.Home, TransitionManager.DEVICES_SCENE], bed.Loaded);
    }

    [Fact]
    public void The_help_address_opens_with_the_system_and_quit_ends_the_app()
    {
        shell.OpenUrl("https://movralabs.com/help");
        shell.Quit();
        Assert.Contains(launched, l => l.Contains("movralabs.com/help", StringComparison.Ordinal));
        Assert.True(bed.Runtime.QuitRequested);
    }
}
