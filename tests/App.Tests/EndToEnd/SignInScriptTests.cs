/*
 * Feeds small scripts to the real app and lets their expect lines do most of the checking, since
 * RunScript turns a non-zero exit into a test failure. Runs within one test share a data folder,
 * so a second run acts as the next start of the same installation. OpenBackend reaches the same
 * folder directly, either to prepare an account before the app starts or to inspect what the app
 * stored.
 */
using Movra.Backend;

namespace Movra.App.Tests.EndToEnd;

/// <summary>
/// The sign-in screen driven through the real app under the display test.sh provides, each case with a fresh
/// data folder: the first-start clinician account, a wrong password, offline play and a language change.
/// </summary>
public sealed class SignInScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-signin-" + Guid.NewGuid().ToString("N"));

    public SignInScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Gives up after 90 seconds. Name only sets the script's file name, while the data folder
    /// stays the same across calls, which is how accounts, sign-in and language carry over. Extra
    /// options go after the script on the command line.
    /// </summary>
    private AppProcess.Result RunScript(string name, string script, params string[] options)
    {
        Assert.True(AppProcess.HasDisplay, "no DISPLAY: run the tests with ./test.sh, which provides one through xvfb-run");
        var path = Path.Combine(dir, name + ".script");
        File.WriteAllText(path, script);
        var r = AppProcess.Run(["--data-dir", Path.Combine(dir, "data"), "--script", path, .. options], timeoutSeconds: 90);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        return r;
    }

    /// <summary>
    /// Opens the data the app itself uses. Callers dispose it before they start the app again, so
    /// test and app do not hold the folder at the same time.
    /// </summary>
    private BackendCore OpenBackend() => BackendCore.Open(new BackendOptions { DataDirectory = Path.Combine(dir, "data") });

    [Fact]
    public void The_first_start_offers_the_clinician_account_creates_it_signs_in_and_is_not_offered_again()
    {
        // The first attempt repeats the password as "engine-4", which does not match "engine-42",
        // so a dialog appears and the card stays open. The later "type" adds to what is in the
        // field: "engine-4" plus "2" makes the two equal and the second click succeeds.
        var r = RunScript("first", """
            waitfor setupFirstName 30
            expect signInCard Visible false
            type setupFirstName Ada
            type setupLastName Lovelace
            type setupEmail Ada@Clinic.test
            type setupPassword engine-42
            type setupPasswordRepeat engine-4
            click setupCreateButton
            waitfor alertBoxOkButton 30
            click alertBoxOkButton
            wait 3
            expect setupCard Visible true
            type setupPasswordRepeat 2
            click setupCreateButton
            waitfor emailInput 30
            expect setupCard Visible false
            expect emailInput Text Ada@Clinic.test
            seconds 3
            """);

        Assert.Contains("Clinician account created for ada@clinic.test", r.Stdout);
        Assert.Contains("1PrescriptionsScene", r.Stdout); // signed in and on the way to the prescriptions
        // Signing in through the backend proves that the stored password is the full "engine-42".
        // The block closes the backend before the second start below.
        using (var backend = OpenBackend())
        {
            Assert.True(backend.HasClinicianAccount());
            Assert.Equal("ada@clinic.test", backend.SignIn("ada@clinic.test", "engine-42").Email);
        }

        // The next start restores the sign-in and moves on to the clinician's client list: no offer on the way.
        RunScript("again", """
            scene 1PrescriptionsScene 30
            waitfor addClientItem 30
            """);
    }

    [Fact]
    public void Signing_in_with_a_wrong_password_shows_the_incorrect_user_dialog_and_keeps_the_user_name()
    {
        // With a clinician account present before the first start, the setup card is not offered,
        // and the script can go straight to the sign-in fields.
        using (var backend = OpenBackend()) backend.CreateClinicianAccount("grace@clinic.test", "right-password");

        // Enter closes the dialog, and the scene must still be the login scene afterwards. The log
        // level is raised to Debug because the dialog's text is then looked for in the output.
        var r = RunScript("wrong", """
            waitfor emailInput 30
            expect setupCard Visible false
            type emailInput grace@clinic.test
            type passwordInput wrong-password
            click loginButton
            waitfor alertBoxOkButton 30
            expect loadingImage Visible false
            expect emailInput Text grace@clinic.test
            key Enter
            wait 3
            expect alertBox Visible false
            expect scene 0LoginScene
            """, "--Logging:LogLevel:Default=Debug");

        Assert.Contains("Dialog shown: Not signed in The user name or password is not right.", r.Stdout);
    }

    [Fact]
    public void Signing_in_as_offline_reaches_the_offline_start_screen_where_quit_asks_first_and_signing_out_comes_back()
    {
        // A password alone leaves the login button disabled; adding the user name Offline enables
        // it, and any password will do. Escape counts as declining to quit, so the scene stays,
        // while Yes on the sign-out dialog leads back. The skipped setup card stays hidden on that
        // return within the same run.
        RunScript("offline", """
            waitfor setupSkipButton 30
            click setupSkipButton
            waitfor emailInput 30
            type passwordInput anything
            expect loginButton Enabled false
            type emailInput Offline
            wait 1
            expect loginButton Enabled true
            click loginButton
            scene 1OfflineDifficultyScene 30
            waitfor mediumButton 30
            expect offlineTitle Text Let's play!
            click quitButton
            waitfor alertBoxNoButton 30
            key Escape
            wait 3
            expect alertBox Visible false
            expect scene 1OfflineDifficultyScene
            click logoutButton
            waitfor alertBoxYesButton 30
            click alertBoxYesButton
            scene 0LoginScene 30
            waitfor emailInput 30
            expect setupCard Visible false
            """);
    }

    [Fact]
    public void A_language_change_shows_translated_texts_and_is_restored_at_the_next_start()
    {
        // The language button names the language it would switch to, so it reads "English" once
        // the screen is German.
        RunScript("german", """
            waitfor setupSkipButton 30
            click setupSkipButton
            waitfor languageButton 30
            expect signInTitle Text Sign in
            click languageButton
            wait 2
            expect signInTitle Text Anmelden
            expect loginButtonLabel Text Anmelden
            expect languageButtonLabel Text English
            """);

        // Skipping setup lasts only for one run. No account was created, so the card is offered
        // again at this start, now in German, which also shows that the language was stored.
        RunScript("restored", """
            waitfor setupTitle 30
            expect setupTitle Text Willkommen! Richten wir alles ein
            expect setupSkipButtonLabel Text Später
            """);
    }
}
