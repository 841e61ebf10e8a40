/*
 * Drives the client registration form, the client list and the gallery's loading states through a
 * PrscBed, which supplies the controller, the network and a recording shell. Form tests set the
 * state directly and need no sign-in; tests that create or list clients sign in and run frames
 * until the answer has arrived. The results are read from the screens' own fields and from the
 * clicks, messages and questions the shell recorded.
 */
using Movra.App.Screens.Prescriptions;
using Movra.App.Tests.Prescriptions.Support;

namespace Movra.App.Tests.Prescriptions;

[Collection(PrscCollection.Name)]
public sealed class ClientScreenTests : IDisposable
{
    private readonly PrscBed bed = new();
    private Movra.App.Screens.Clients.ClientRegister F => bed.Controller.clientRegister;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Opens the form as a clinician without signing in. The click count is cleared last, so the
    /// tests count only what they press themselves.
    /// </summary>
    private void OpenForm()
    {
        bed.Network.clinician = true;
        bed.Controller.SetState(States.CLIENT_REGISTER);
        bed.Shell.Clicks = 0;
    }

    [Fact]
    public void The_age_stops_at_999_going_up_and_at_0_going_down_silently()
    {
        OpenForm();
        // A press that cannot change the age makes no click. At 0 the down button does nothing;
        // from 998 the first press reaches 999 and clicks, the second is refused, which leaves one
        // click.
        F.OnAgeDn();
        Assert.Equal((0, 0), (F.age, bed.Shell.Clicks));
        F.age = 998;
        F.OnAgeUp();
        F.OnAgeUp();
        Assert.Equal((999, "999", 1), (F.age, F.ageText, bed.Shell.Clicks));
    }

    [Fact]
    public void A_held_age_button_steps_about_ten_times_a_second_after_three_tenths()
    {
        OpenForm();
        F.OnAgeUpHold();
        for (int i = 0; i < 18; i++) bed.Frame(1f / 60); // 0.3 s
        // After exactly 0.3 s the first step may or may not have come, depending on how the frame
        // times add up, so 0 and 1 are both accepted. For the same reason one second more gives 10
        // or 11.
        Assert.True(F.age <= 1);
        for (int i = 0; i < 60; i++) bed.Frame(1f / 60);
        Assert.InRange(F.age, 10, 11);
        F.OnAgeUpRelease();
        int held = F.age;
        // Another second of frames after the release must leave the age alone; a hold that went on
        // would add about ten.
        for (int i = 0; i < 60; i++) bed.Frame(1f / 60);
        Assert.Equal(held, F.age);
    }

    /// <summary>
    /// The entries are checked in the order user name, first name, last name, age. The second row
    /// lacks three of them and the first name alone is reported; the last row shows that an age of
    /// 0 counts as missing.
    /// </summary>
    [Theory]
    [InlineData("", "Bo", "Dee", 30, "fill-username-alert")]
    [InlineData("bod", "", "", 0, "fill-fname-alert")]
    [InlineData("bod", "Bo", "", 0, "fill-lname-alert")]
    [InlineData("bod", "Bo", "Dee", 0, "enter-age-alert")]
    public void Register_reports_the_first_missing_entry_with_the_alert_sound(string user, string first, string last, int age, string key)
    {
        OpenForm();
        bed.Shell.EchoKeys(key);
        F.SetUsername(user);
        F.SetFirstName(first);
        F.SetLastName(last);
        F.age = age;
        F.OnFieldsChanged();
        Assert.False(F.registerBtnInteractable);

        // The handler is called although the button is disabled, so it has to check the entries
        // itself. It must stop at the message and ask no question.
        F.OnRegisterBtn();
        Assert.Equal(new RecordingShell.Message(key, false, true), Assert.Single(bed.Shell.Messages));
        Assert.Empty(bed.Shell.Questions);
    }

    [Fact]
    public void Register_is_enabled_exactly_when_every_entry_is_filled()
    {
        OpenForm();
        F.SetUsername("bod");
        F.SetFirstName("Bo");
        F.SetLastName("Dee");
        Assert.False(F.registerBtnInteractable);
        // One step takes the age from 0 to 1, which is the last entry needed. Clearing the last
        // name afterwards shows that the button is also disabled again.
        F.OnAgeUp();
        Assert.True(F.registerBtnInteractable);
        F.SetLastName("");
        Assert.False(F.registerBtnInteractable);
    }

    [Fact]
    public void A_confirmed_registration_creates_the_client_once_and_a_second_confirmation_finds_the_form_frozen()
    {
        var clinicianId = bed.AddClinician();
        bed.SignIn(PrscBed.ClinicianEmail, PrscBed.ClinicianPassword);
        bed.RunUntil(() => bed.Controller.clientList.shown, "the client list");
        bed.Controller.clientList.itemsPool.Single(i => i.active && i.isAddClientBtn).OnClick();
        Assert.Equal(States.CLIENT_REGISTER, bed.Controller.state);
        // The confirmation text is put together from these phrases and the entries, so all four
        // are needed for the exact comparison below.
        foreach (var (k, v) in new[] { ("username", "User name"), ("name", "Name"), ("age", "Age"), ("do-confirm", "Is this right?") })
            bed.Shell.Phrases[k] = v;
        F.SetUsername("bod");
        F.SetFirstName("Bo");
        F.SetLastName("Dee");
        F.OnAgeUp();

        F.OnRegisterBtn();
        var q = Assert.Single(bed.Shell.Questions);
        Assert.Equal("User name: bod\nName: Bo Dee\nAge 1\n\nIs this right?", q.Text);
        q.Confirm!();
        Assert.True(F.freezed);
        Assert.False(F.InputsInteractable);
        // A form that is already frozen must ignore this confirmation. The checks below would show
        // a second registration as a duplicate "Bo Dee" or as an error message.
        q.Confirm!(); // the same question answered again while the first registration runs

        bed.RunUntil(() => bed.Controller.state == States.PRSC_GALLERY, "the new client's gallery");
        Assert.False(F.freezed);
        Assert.Empty(bed.Shell.Messages);
        Assert.Single(bed.Network.clientNames!, c => c.name == "Bo Dee");
        Assert.Equal("Bo Dee", bed.Controller.nameTxt);
        // The state changes before the tiles are there, so the gallery needs a wait of its own.
        bed.RunUntil(() => bed.Controller.prscGallery.shown, "the gallery tiles");
        Assert.Single(bed.Controller.prscGallery.itemsPool, t => t.active); // the default goal every new client gets
        Assert.NotNull(clinicianId);
    }

    [Fact]
    public void A_refused_registration_shows_the_backend_s_message_without_sound_and_unfreezes_the_form()
    {
        var (_, _) = bed.ClinicianWithClient(); // "annm" exists already
        bed.Controller.SetState(States.CLIENT_REGISTER);
        F.SetUsername("annm");
        F.SetFirstName("Ann");
        F.SetLastName("Other");
        F.OnAgeUp();
        F.OnRegisterBtn();
        bed.Shell.ConfirmLast();

        // A refusal leaves the state at CLIENT_REGISTER, so the end of the request can be seen
        // only by the form unfreezing.
        bed.RunUntil(() => !F.freezed, "the registration to fail");
        var message = Assert.Single(bed.Shell.Messages);
        Assert.False(message.Sound);
        Assert.False(message.Extra);
        // The wording comes from the backend, so the test asks only that there is some.
        Assert.NotEmpty(message.Text);
        Assert.Equal(States.CLIENT_REGISTER, bed.Controller.state);
    }

    [Fact]
    public void A_clinician_without_clients_sees_only_the_add_client_entry()
    {
        bed.Shell.Phrases["new-client-btn"] = "New client";
        bed.AddClinician();
        bed.SignIn(PrscBed.ClinicianEmail, PrscBed.ClinicianPassword);
        bed.RunUntil(() => bed.Controller.clientList.shown, "the client list");
        var item = Assert.Single(bed.Controller.clientList.itemsPool, i => i.active);
        Assert.True(item.isAddClientBtn);
        Assert.Equal("New client", item.playerNameText);
    }

    [Fact]
    public void The_list_waits_for_the_clients_and_puts_the_add_entry_last_sorted_by_name()
    {
        var clinicianId = bed.AddClinician();
        // The clients are added in reverse order of name, so the expected list can come only from
        // sorting.
        bed.AddClient(clinicianId, "zed", "zoe", "Zane");
        bed.AddClient(clinicianId, "abe", "Abe", "Avery");
        bed.Network.clinician = true;
        // The list is opened before the sign-in, when there are no clients to show yet, and so it
        // starts with the spinner.
        bed.Controller.SetState(States.CLIENT_LIST);
        Assert.True(bed.Controller.clientList.loadingSpinner);

        bed.SignIn(PrscBed.ClinicianEmail, PrscBed.ClinicianPassword);
        bed.RunUntil(() => bed.Controller.clientList.shown, "the client list");
        Assert.False(bed.Controller.clientList.loadingSpinner);
        // The add entry is mapped to an empty string, which checks its place in the list without
        // depending on its phrase.
        Assert.Equal(["Abe Avery", "zoe Zane", ""], bed.Controller.clientList.itemsPool.Where(i => i.active).Select(i => i.isAddClientBtn ? "" : i.playerNameText));
    }

    [Fact]
    public void An_empty_gallery_shows_only_the_add_tile_and_a_loading_one_only_the_spinner()
    {
        bed.Network.userName = "Ann";
        bed.Controller.SetState(States.PRSC_GALLERY);
        Assert.True(bed.Controller.prscGallery.loadingSpinner);
        Assert.False(bed.Controller.prscGallery.AddBtn);

        // An empty list means loaded with nothing in it, unlike a list that has not arrived, which
        // keeps the spinner. The screen takes up the change on the next frame.
        bed.Network.prescriptions = [];
        bed.Frame();
        Assert.False(bed.Controller.prscGallery.loadingSpinner);
        Assert.True(bed.Controller.prscGallery.AddBtn);
        Assert.DoesNotContain(bed.Controller.prscGallery.itemsPool, t => t.active);
    }
}
