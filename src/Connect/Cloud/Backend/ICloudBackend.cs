namespace MovraConnect;

/// <summary>
/// The cloud backend as the gateway sees it: apps (each with its own sign-in), their database and file
/// storage, and push messaging. Every completion and event arrives on the main thread.
/// </summary>
public interface ICloudBackend
{
    /// <summary>The default app, the one the signed-in user works through.</summary>
    ICloudApp DefaultApp { get; }

    /// <summary>
    /// A further app with its own sign-in state and the default app's database URL (the gateway creates
    /// "secondary" to make accounts without signing the default app's user out). A second call with the
    /// same name returns the same app.
    /// </summary>
    ICloudApp CreateApp(string name);

    /// <summary>Push messaging of this installation.</summary>
    ICloudMessaging Messaging { get; }
}

/// <summary>One app of the backend: its sign-in state, its view of the database and of file storage.</summary>
public interface ICloudApp
{
    /// <summary>"[DEFAULT]" for the default app, otherwise the name it was created with.</summary>
    string Name { get; }

    /// <summary>The database this app talks to (a configuration setting of the deployment).</summary>
    string DatabaseUrl { get; }

    /// <summary>Authentication of this app.</summary>
    ICloudAuth Auth { get; }

    /// <summary>The realtime database, as this app's signed-in user may see it.</summary>
    ICloudDatabase Database { get; }

    /// <summary>File storage, as this app's signed-in user may see it.</summary>
    ICloudStorage Storage { get; }
}
