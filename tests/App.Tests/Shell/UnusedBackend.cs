using MovraConnect;

namespace Movra.App.Tests.Shell;

/// <summary>A backend for managers that never reach it in a test (offline sign-in, navigation).</summary>
public sealed class UnusedBackend : ICloudBackend
{
    public ICloudApp DefaultApp => throw new InvalidOperationException("the backend is not used in this test");
    public ICloudApp CreateApp(string name) => throw new InvalidOperationException("the backend is not used in this test");
    public ICloudMessaging Messaging => throw new InvalidOperationException("the backend is not used in this test");
}
