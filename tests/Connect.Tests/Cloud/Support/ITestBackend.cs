using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>A backend under test with the administrator's side door: seeding data and reading it back unchecked.</summary>
public interface ITestBackend : IDisposable
{
    ICloudBackend Backend { get; }

    /// <summary>Writes <paramref name="json"/> at <paramref name="path"/> as the administrator.</summary>
    void Seed(string path, string json);

    /// <summary>The JSON stored at <paramref name="path"/>, or null; read as the administrator.</summary>
    string? ReadJson(string path);

    /// <summary>The stored file at <paramref name="path"/>, or null.</summary>
    byte[]? ReadFile(string path);

    /// <summary>Stores a file as the administrator and gives its download URL.</summary>
    string StoreFile(string path, byte[] bytes);

    /// <summary>A download URL of this storage for <paramref name="path"/> whose token is wrong (the object may not exist).</summary>
    string UrlOf(string path);

    /// <summary>Makes a clinician account with its user record; returns its user id.</summary>
    string AddClinician(string email, string password, string firstName, string lastName);

    /// <summary>Makes a client account registered by <paramref name="clinicianId"/>, with its user record and the clinician's entry.</summary>
    string AddClient(string email, string password, string clinicianId, string firstName, string lastName);
}
