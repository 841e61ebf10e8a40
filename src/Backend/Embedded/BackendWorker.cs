using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace Movra.Backend.Embedded;

/// <summary>
/// The one thread that touches the backend's database. Work runs in the order it was queued; writes
/// queued together are committed in one durable transaction (each undone alone if it fails), which
/// keeps a burst such as the writes of one game result to one disk flush. Results go back through the
/// callbacks, which post to the main thread.
/// </summary>
internal sealed class BackendWorker : IDisposable
{
    private abstract record Item;
    private sealed record Work(Action Run) : Item;
    private sealed record WriteWork(Func<PreparedWrite> Prepare, Action<Exception?> Done) : Item;

    private readonly BackendCore core;
    private readonly ILogger log = AppLog.For<BackendWorker>();
    private readonly Queue<Item> queue = new();
    private readonly Thread thread;
    private bool stopping;

    public BackendWorker(BackendCore core)
    {
        this.core = core;
        thread = new Thread(Loop) { IsBackground = true, Name = "Movra backend" };
        thread.Start();
    }

    /// <summary>Queues <paramref name="work"/>; it must report its own outcome.</summary>
    public void Enqueue(Action work) => Add(new Work(work));

    /// <summary>Queues a write: <paramref name="prepare"/> checks it on the worker, <paramref name="done"/> hears the outcome after the commit.</summary>
    public void EnqueueWrite(Func<PreparedWrite> prepare, Action<Exception?> done) => Add(new WriteWork(prepare, done));

    private void Add(Item item)
    {
        lock (queue)
        {
            if (stopping) throw new ObjectDisposedException(nameof(BackendWorker), "The backend has been closed.");
            queue.Enqueue(item);
            Monitor.Pulse(queue);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Item[] batch;
            lock (queue)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(queue);
                if (queue.Count == 0) return;
                batch = queue.ToArray();
                queue.Clear();
            }
            int i = 0;
            while (i < batch.Length)
            {
                if (batch[i] is Work w)
                {
                    try { w.Run(); }
                    catch (Exception e) { log.LogError(e, "Backend work failed"); }
                    i++;
                    continue;
                }
                int end = i;
                while (end < batch.Length && batch[end] is WriteWork) end++;
                CommitWrites(batch[i..end].Cast<WriteWork>().ToArray());
                i = end;
            }
        }
    }

    private void CommitWrites(WriteWork[] writes)
    {
        var outcome = new Exception?[writes.Length];
        var prepared = new List<PreparedWrite>();
        var index = new List<int>();
        for (int k = 0; k < writes.Length; k++)
        {
            try
            {
                prepared.Add(writes[k].Prepare());
                index.Add(k);
            }
            catch (Exception e) { outcome[k] = e; }
        }
        if (prepared.Count > 0)
        {
            try
            {
                var errors = core.WriteAll(prepared);
                for (int k = 0; k < errors.Length; k++) outcome[index[k]] = errors[k];
            }
            catch (Exception e)
            {
                log.LogError(e, "Committing {Count} writes failed", prepared.Count);
                foreach (int k in index) outcome[k] = e;
            }
        }
        for (int k = 0; k < writes.Length; k++)
        {
            try { writes[k].Done(outcome[k]); }
            catch (Exception e) { log.LogError(e, "Reporting a write failed"); }
        }
    }

    /// <summary>Finishes the queued work, then stops the thread.</summary>
    public void Dispose()
    {
        lock (queue)
        {
            stopping = true;
            Monitor.Pulse(queue);
        }
        thread.Join();
    }
}
