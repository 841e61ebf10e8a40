using Movra.App.Screens.Prescriptions;

namespace Movra.App.Screens.Clients;

/// <summary>
/// The clinician's clients, sorted by name, with the add-client entry last. Filled once each time the panel is
/// shown, as soon as the list has loaded; a client added later appears the next time it is shown.
/// </summary>
public sealed class ClientList : ScreenPanel
{
    private readonly PrscUIController controller;

    /// <summary>The entries; entries are reused, never dropped.</summary>
    public readonly List<ClientListItem> itemsPool;

    /// <summary>The busy indicator is shown.</summary>
    public bool loadingSpinner;

    /// <summary>The list has been filled since the panel was last shown.</summary>
    public bool shown;

    /// <summary>Raised whenever the entries were filled anew.</summary>
    public event Action? Filled;

    internal ClientList(PrscUIController controller)
    {
        this.controller = controller;
        itemsPool = [new ClientListItem(controller)];
    }

    protected override void OnShow()
    {
        shown = false;
        if (controller.Network.clientNames != null) Fill();
        else ShowLoading();
    }

    protected override void OnFrame(float frameSeconds)
    {
        if (!shown && controller.Network.clientNames != null) Fill();
    }

    private void ShowLoading()
    {
        foreach (var item in itemsPool) item.active = false;
        loadingSpinner = true;
    }

    private void Fill()
    {
        var clients = controller.Network.clientNames!;
        shown = true;
        loadingSpinner = false;
        int n = clients.Count + 1;
        while (itemsPool.Count < n) itemsPool.Add(new ClientListItem(controller));
        for (int i = 0; i < itemsPool.Count; i++) itemsPool[i].active = i < n;
        for (int i = 0; i < clients.Count; i++) itemsPool[i].Setup(clients[i].id, clients[i].name);
        itemsPool[n - 1].SetAsAddClientBtn();
        Filled?.Invoke();
    }
}
