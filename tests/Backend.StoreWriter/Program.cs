using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Common.Scheduling;

namespace Movra.Backend.StoreWriter;

/// <summary>
/// Writes to the embedded backend of the data folder given as the first argument until it is killed,
/// printing "ack N" once write N has been acknowledged. Writes are issued five at a time, so the
/// worker commits them together as it does for a burst in the app.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new BackendOptions { DataDirectory = args[0], PasswordIterations = 100_000, MessagePollInterval = TimeSpan.Zero };
        const string email = "writer@clinic.org", password = "writer-password";
        using (var core = BackendCore.Open(options)) core.CreateClinicianAccount(email, password);

        var scheduler = new MainThreadScheduler();
        using var backend = EmbeddedBackend.Open(options, scheduler.Dispatcher);
        var signIn = backend.DefaultApp.Auth.SignInWithEmailAndPassword(email, password);
        while (!signIn.IsCompleted) Step(scheduler);
        if (!signIn.IsCompletedSuccessfully) { Console.Error.WriteLine(signIn.FaultMessage); return 1; }
        var root = backend.DefaultApp.Database.RootReference.Child("clinicians/" + signIn.Result.UserId + "/log");
        Console.WriteLine("uid " + signIn.Result.UserId);
        Console.Out.Flush();

        for (int n = 0; ; n += 5)
        {
            var tasks = Enumerable.Range(n, 5)
                .Select(i => (i, task: i % 2 == 0
                    ? root.Child(i.ToString()).SetValueAsync(i)
                    : root.Child(i.ToString()).SetRawJsonValueAsync($$"""{"value":{{i}},"text":"write {{i}}"}""")))
                .ToList();
            while (tasks.Any(t => !t.task.IsCompleted)) Step(scheduler);
            foreach (var (i, task) in tasks)
            {
                if (!task.IsCompletedSuccessfully) { Console.Error.WriteLine(task.FaultMessage); return 1; }
                Console.WriteLine("ack " + i);
            }
            Console.Out.Flush();
        }
    }

    private static void Step(MainThreadScheduler scheduler)
    {
        scheduler.Step(1.0 / 60);
        Thread.Yield();
    }
}
