/*
 * Adapts MemoryBackend to the interface the test bed works with. Seeding and reading back touch
 * its tree, files and accounts directly, not through the dispatcher, so they take effect at once,
 * even while the backend is unreachable, and do not show up in Writes.
 */
using System.Text.Json.Nodes;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>The in-memory backend as a backend under test; it can also be made unreachable or made to fail writes.</summary>
public sealed class MemoryTestBackend(MainThreadDispatcher dispatcher) : ITestBackend
{
    public MemoryBackend Memory { get; } = new(dispatcher);
    public ICloudBackend Backend => Memory;

    /// <summary>
    /// The JSON text null parses to a null node, so seeding it removes what is at the path.
    /// </summary>
    public void Seed(string path, string json) => Memory.Put(path, JsonNode.Parse(json));

    /// <summary>
    /// Sorting the keys makes the text independent of the order in which the children were written.
    /// </summary>
    public string? ReadJson(string path) => MemoryBackend.Sorted(Memory.Get(path))?.ToJsonString();

    public byte[]? ReadFile(string path) => Memory.Files.GetValueOrDefault(path);

    public string StoreFile(string path, byte[] bytes)
    {
        // Keeps the caller's array itself, unlike an upload through a storage reference, which
        // copies it.
        Memory.Files[path] = bytes;
        return MemoryStorage.UrlOf(path);
    }

    public string UrlOf(string path) => MemoryStorage.UrlOf(path);

    public string AddClinician(string email, string password, string firstName, string lastName)
    {
        string id = Memory.AddAccount(email, password);
        Seed("users/" + id, new User { userType = "clinician", firstName = firstName, lastName = lastName, email = email }.ToJson());
        return id;
    }

    public string AddClient(string email, string password, string clinicianId, string firstName, string lastName)
    {
        string id = Memory.AddAccount(email, password);
        Seed("users/" + id, new User { userType = "client", firstName = firstName, lastName = lastName, email = email, registeredBy = clinicianId }.ToJson());
        Seed("clinicians/" + clinicianId + "/clients/" + id, "\"" + firstName + " " + lastName + "\"");
        return id;
    }

    public void Dispose() { }
}
