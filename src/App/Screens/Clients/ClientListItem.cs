using Movra.App.Screens.Prescriptions;

namespace Movra.App.Screens.Clients;

/// <summary>One entry of the client list: a client, or the last entry that opens the new-client form.</summary>
public sealed class ClientListItem
{
    private readonly PrscUIController controller;

    internal ClientListItem(PrscUIController controller) => this.controller = controller;

    /// <summary>The client's user id.</summary>
    public string clientId = "";

    /// <summary>The client's name.</summary>
    public string clientName = "";

    /// <summary>What the entry shows.</summary>
    public string playerNameText = "";

    /// <summary>This is the add-client entry.</summary>
    public bool isAddClientBtn;

    /// <summary>The entry is shown.</summary>
    public bool active;

    /// <summary>Shows a client.</summary>
    public void Setup(string id, string playerName)
    {
        clientId = id;
        clientName = playerName;
        playerNameText = playerName;
        isAddClientBtn = false;
    }

    /// <summary>Makes this the add-client entry.</summary>
    public void SetAsAddClientBtn()
    {
        playerNameText = controller.Translate("new-client-btn");
        isAddClientBtn = true;
    }

    /// <summary>Pressed: the new-client form, or the client's gallery.</summary>
    public void OnClick()
    {
        if (isAddClientBtn)
        {
            controller.SetState(States.CLIENT_REGISTER);
            controller.Shell.Click();
        }
        else
        {
            controller.OnSelectClient(clientId, clientName);
        }
    }
}
