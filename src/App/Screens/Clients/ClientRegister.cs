using Movra.App.Screens.Prescriptions;

namespace Movra.App.Screens.Clients;

/// <summary>
/// The new-client form: user name, first and last name, and an age set with two arrow buttons that repeat when
/// held. Checked in order on register, confirmed in a dialog, then frozen until the registration ends.
/// </summary>
public sealed class ClientRegister : ScreenPanel
{
    /// <summary>The largest age the arrows reach.</summary>
    public const int MAX_AGE = 999;

    private readonly PrscUIController controller;

    internal ClientRegister(PrscUIController controller) => this.controller = controller;

    /// <summary>The user name typed.</summary>
    public string usernameInput { get; private set; } = "";

    /// <summary>The first name typed.</summary>
    public string firstNameInput { get; private set; } = "";

    /// <summary>The last name typed.</summary>
    public string lastNameInput { get; private set; } = "";

    /// <summary>The age, 0 to 999.</summary>
    public int age;

    /// <summary>What the age label shows.</summary>
    public string ageText = "0";

    public bool ageUpHold, ageDnHold;

    /// <summary>How long an age arrow has been held, in seconds.</summary>
    public float holdTimer;

    /// <summary>The register button can be pressed.</summary>
    public bool registerBtnInteractable;

    /// <summary>The form is locked while a registration runs.</summary>
    public bool freezed;

    /// <summary>The three inputs take typing.</summary>
    public bool InputsInteractable => !freezed;

    /// <summary>Raised when the inputs were emptied, so the views clear what they show.</summary>
    public event Action? Reset;

    /// <summary>Empty inputs, age 0, editable.</summary>
    public void ResetForm()
    {
        age = 0;
        ageText = "0";
        usernameInput = firstNameInput = lastNameInput = "";
        Unfreeze();
        Reset?.Invoke();
    }

    /// <summary>Locks the form.</summary>
    public void Freeze()
    {
        freezed = true;
        registerBtnInteractable = false;
    }

    /// <summary>Unlocks the form.</summary>
    public void Unfreeze()
    {
        freezed = false;
        registerBtnInteractable = true;
        OnFieldsChanged();
    }

    /// <summary>The user name was edited.</summary>
    public void SetUsername(string text) => Edit(() => usernameInput = text ?? "");

    /// <summary>The first name was edited.</summary>
    public void SetFirstName(string text) => Edit(() => firstNameInput = text ?? "");

    /// <summary>The last name was edited.</summary>
    public void SetLastName(string text) => Edit(() => lastNameInput = text ?? "");

    private void Edit(Action change)
    {
        if (freezed) return; // the inputs are not interactable while frozen
        change();
        OnFieldsChanged();
    }

    /// <summary>Register can be pressed exactly when every input is filled and the age is set (unless frozen).</summary>
    public void OnFieldsChanged()
    {
        if (freezed) return;
        registerBtnInteractable = usernameInput.Length > 0 && firstNameInput.Length > 0 && lastNameInput.Length > 0 && age != 0;
    }

    /// <summary>One year up (nothing at 999 or when frozen).</summary>
    public void OnAgeUp()
    {
        if (freezed || age >= MAX_AGE) return;
        SetAge(age + 1);
    }

    /// <summary>One year down (nothing at 0 or when frozen).</summary>
    public void OnAgeDn()
    {
        if (freezed || age <= 0) return;
        SetAge(age - 1);
    }

    private void SetAge(int value)
    {
        age = value;
        ageText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        controller.Shell.Click();
        OnFieldsChanged();
    }

    public void OnAgeUpHold() => ageUpHold = true;
    public void OnAgeDnHold() => ageDnHold = true;

    public void OnAgeUpRelease()
    {
        holdTimer = 0;
        ageUpHold = false;
    }

    public void OnAgeDnRelease()
    {
        holdTimer = 0;
        ageDnHold = false;
    }

    protected override void OnFrame(float frameSeconds)
    {
        if (ageUpHold)
        {
            if (HoldRepeat.Tick(ref holdTimer, frameSeconds)) OnAgeUp();
        }
        else if (ageDnHold)
        {
            if (HoldRepeat.Tick(ref holdTimer, frameSeconds)) OnAgeDn();
        }
    }

    /// <summary>Register: the first missing field is reported; otherwise the entries are confirmed, then sent once.</summary>
    public void OnRegisterBtn()
    {
        string? missing =
            usernameInput.Length == 0 ? "fill-username-alert" :
            firstNameInput.Length == 0 ? "fill-fname-alert" :
            lastNameInput.Length == 0 ? "fill-lname-alert" :
            age == 0 ? "enter-age-alert" : null;
        if (missing != null)
        {
            controller.Shell.CreateAlertBox(controller.Translate(missing), false, true);
            return;
        }
        string username = usernameInput, first = firstNameInput, last = lastNameInput;
        int years = age;
        string message = controller.Translate("username") + ": " + username + "\n"
            + controller.Translate("name") + ": " + first + " " + last + "\n"
            + controller.Translate("age") + " " + years + "\n\n"
            + controller.Translate("do-confirm");
        controller.Shell.CreateAlertBox(message, () =>
        {
            if (freezed) return;
            Freeze();
            controller.OnRegisterClient(username, first, last, years);
        }, null, false);
    }
}
