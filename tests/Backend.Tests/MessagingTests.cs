/*
 * Checks the installation token and the delivery of data messages. A message is addressed to a
 * user and reaches an installation only if its token is recorded under that user's fcmTokens, so
 * the tests first obtain the token, then store it, then send. Both tokens and messages arrive
 * through events raised while frames are stepped.
 */
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class MessagingTests : IDisposable
{
    private readonly BackendFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void EachSubscriberHearsTheInstallationsTokenWhichIsKept()
    {
        var tokens = new List<string>();
        f.Backend.Messaging.TokenReceived += tokens.Add;
        f.Until(() => tokens.Count == 1);
        Assert.Matches("^[0-9a-f]{40}$", tokens[0]);

        f.Reopen();
        string? again = null;
        // Reopen built a new Messaging object, so the handler is attached anew. The same token
        // must come back from the data folder.
        f.Backend.Messaging.TokenReceived += t => again = t;
        f.Until(() => again is not null);
        Assert.Equal(tokens[0], again);
    }

    [Fact]
    public void ADataMessageReachesEveryTokenOfTheUser()
    {
        string dr = f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        string client = f.AddClient("kim@movra.local");
        string? token = null;
        f.Backend.Messaging.TokenReceived += t => token = t;
        f.Until(() => token is not null);
        // The client signs in to write the token below its own user record.
        f.SignIn("kim@movra.local", "client-pass-11");
        f.Await(f.Root.Child($"users/{client}/fcmTokens/device-1/com-movralabs-springhare/token").SetValueAsync(token));
        f.Await(f.Root.Child($"users/{client}/fcmTokens/device-1/com-movralabs-springhare/time").SetValueAsync(1L));

        var received = new List<IReadOnlyDictionary<string, string>>();
        f.Backend.Messaging.MessageReceived += m =>
        {
            Assert.True(f.Scheduler.Dispatcher.IsMainThread);
            received.Add(m);
        };
        var sent = f.Await(f.Backend.SendDataMessage(client, new Dictionary<string, string> { ["type"] = "clinitian-message", ["message"] = "Well done" }));
        // The clinician has no token recorded, so this send succeeds but reaches 0 installations,
        // against 1 for the client.
        var none = f.Await(f.Backend.SendDataMessage(dr, new Dictionary<string, string> { ["type"] = "x" }));
        f.Until(() => received.Count == 1);

        Assert.Equal(1, sent.Result);
        Assert.Equal(0, none.Result);
        Assert.Equal("Well done", received[0]["message"]);
        Assert.Equal("clinitian-message", received[0]["type"]);
    }

    [Fact]
    public void AMessageLeftByAnotherProcessArrivesAtTheNextLook()
    {
        // The shared options set the poll interval to zero. This fixture overrides it with 20 ms,
        // because a message stored through another connection is only noticed by looking again.
        using var app = new BackendFixture(configure: o => o.MessagePollInterval = TimeSpan.FromMilliseconds(20));
        app.AddClinician("dr@clinic.org");
        string dr = app.SignIn("dr@clinic.org");
        string? token = null;
        app.Backend.Messaging.TokenReceived += t => token = t;
        app.Until(() => token is not null);
        app.Await(app.Root.Child($"users/{dr}/fcmTokens/desk/com-movralabs-springhare/token").SetValueAsync(token));
        var received = new List<IReadOnlyDictionary<string, string>>();
        app.Backend.Messaging.MessageReceived += received.Add;

        // A separate tool opens the same data folder on its own connection.
        using (var tool = BackendCore.Open(BackendFixture.OptionsFor(app.DataDir)))
            Assert.Equal(1, tool.SendDataMessage(dr, new Dictionary<string, string> { ["type"] = "clinitian-message", ["message"] = "hello" }));

        // The tool is already closed here, so the message must have been kept in the shared
        // folder.
        app.Until(() => received.Count == 1);
        Assert.Equal("hello", received[0]["message"]);
    }
}
