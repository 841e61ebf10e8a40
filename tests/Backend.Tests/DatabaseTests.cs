/*
 * Covers reading, writing, ordering and access rules of the database tree. The constructor leaves
 * the default app signed in as the clinician, because AddClient works through a second app; tests
 * that need another point of view sign in again. Most work happens below Prescriptions, the
 * client's own branch, with Ok awaiting a write that must succeed and Read returning the snapshot
 * of a read that must succeed. Expected JSON is compared as exact text, which works because
 * children come back in a fixed key order.
 */
using MovraConnect;

namespace Movra.Backend.Tests;

/// <summary>The tree through the default app, signed in as the administrator-made clinician's client.</summary>
public sealed class DatabaseTests : IDisposable
{
    private readonly BackendFixture f = new();
    private readonly string client;

    public DatabaseTests()
    {
        f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        client = f.AddClient("kim@movra.local");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Evaluated on each use, so it acts with whoever is signed in to the default app at that
    /// moment.
    /// </summary>
    private IDatabaseReference Prescriptions => f.Root.Child("prescriptions/" + client);

    private DataSnapshot Read(IDatabaseReference r)
    {
        var t = f.Await(r.GetValueAsync());
        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        return t.Result;
    }

    /// <summary>
    /// Awaiting alone does not reveal a fault; the assertion shows the backend's message when the
    /// write was refused.
    /// </summary>
    private void Ok(CloudTask t)
    {
        f.Await(t);
        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
    }

    [Fact]
    public void ASubtreeReadsBackWithChildrenInKeyOrder()
    {
        Ok(Prescriptions.Child("p1").SetRawJsonValueAsync(
            """{"repsGoal":1000,"client":"c","dailyReps":{"5_1_2022":3,"10_1_2022":4},"highScores":{"g":{"easy":{"score":7,"timeStamp":99}}},"ok":true,"ratio":0.5}"""));

        var s = Read(Prescriptions.Child("p1"));

        Assert.Equal("p1", s.Key);
        Assert.Equal(new[] { "client", "dailyReps", "highScores", "ok", "ratio", "repsGoal" }, s.Children.Select(c => c.Key));
        Assert.Equal(6, s.ChildrenCount);
        // Whole numbers come back as long and fractions as double, hence the L suffix.
        Assert.Equal(1000L, s.Child("repsGoal").Value);
        Assert.Equal(true, s.Child("ok").Value);
        Assert.Equal(0.5, s.Child("ratio").Value);
        Assert.Equal("c", s.Child("client").Value);
        Assert.True(s.HasChild("highScores/g/easy"));
        Assert.False(s.HasChild("highScores/g/hard"));
        Assert.Equal("""{"score":7,"timeStamp":99}""", s.Child("highScores/g/easy").GetRawJsonValue());
        // These keys are not integers, so they sort as text and not as dates: "10_1_2022" precedes
        // "5_1_2022" because '1' is less than '5'.
        Assert.Equal(new[] { "10_1_2022", "5_1_2022" }, s.Child("dailyReps").Children.Select(c => c.Key));
    }

    [Fact]
    public void IntegerKeysSortByValueBeforeOtherKeys()
    {
        Ok(Prescriptions.Child("p1").SetRawJsonValueAsync("""{"b":1,"10":1,"2":1,"a":1,"-1":1,"02":1}"""));
        // "-1", "2" and "10" sort by value. "02" has a leading zero, so it counts as text and
        // falls in with "a" and "b".
        Assert.Equal(new[] { "-1", "2", "10", "02", "a", "b" }, Read(Prescriptions.Child("p1")).Children.Select(c => c.Key));
    }

    [Fact]
    public void ListsReadBackAsArrays()
    {
        Ok(Prescriptions.Child("p1").SetRawJsonValueAsync("""{"instructions":[{"type":"image","url":"u","comment":"c"}],"empty":[]}"""));
        var s = Read(Prescriptions.Child("p1"));
        // An empty list stores nothing, so the "empty" key is gone on reading, while the fields
        // inside the list element come back in key order.
        Assert.Equal("""{"instructions":[{"comment":"c","type":"image","url":"u"}]}""", s.GetRawJsonValue());
        Assert.IsType<List<object?>>(s.Child("instructions").Value);
    }

    [Fact]
    public void PlainValuesAreWrittenReplacedAndRemoved()
    {
        var node = Prescriptions.Child("p1");
        Ok(node.Child("totalReps").SetValueAsync(12));
        Ok(node.Child("comment").SetValueAsync("hi"));
        Ok(node.Child("done").SetValueAsync(false));
        // 42.5 has an exact binary form, so the float reads back without extra digits.
        Ok(node.Child("rom").SetValueAsync(42.5f));
        Assert.Equal("""{"comment":"hi","done":false,"rom":42.5,"totalReps":12}""", Read(node).GetRawJsonValue());

        // Writing null removes the node, just as RemoveValueAsync does on the next line.
        Ok(node.Child("comment").SetValueAsync(null));
        Ok(node.Child("done").RemoveValueAsync());
        Assert.Equal("""{"rom":42.5,"totalReps":12}""", Read(node).GetRawJsonValue());

        Ok(node.RemoveValueAsync());
        var gone = Read(node);
        Assert.False(gone.Exists);
        Assert.Null(gone.GetRawJsonValue());
        Assert.Equal(0, gone.ChildrenCount);
    }

    [Fact]
    public void ALeafAndASubtreeReplaceEachOther()
    {
        var node = Prescriptions.Child("p1/x");
        Ok(node.SetValueAsync(1));
        // A node holds either a value or children. Writing below the leaf 1 discards it, and
        // writing a leaf later discards the child "y".
        Ok(node.Child("y").SetValueAsync(2));
        Assert.Equal("""{"x":{"y":2}}""", Read(Prescriptions.Child("p1")).GetRawJsonValue());
        Ok(node.SetValueAsync("leaf"));
        Assert.Equal("""{"x":"leaf"}""", Read(Prescriptions.Child("p1")).GetRawJsonValue());
    }

    /// <summary>
    /// Removing "p1" must take its subtree by whole path segments. A plain prefix match would also
    /// delete "p1-b" and "p10", which sort on either side of "p1/" in ordinal order.
    /// </summary>
    [Fact]
    public void ASiblingWhoseKeySharesThePrefixIsUntouched()
    {
        Ok(Prescriptions.Child("p1").SetValueAsync(1));
        Ok(Prescriptions.Child("p1-b").SetValueAsync(2));
        Ok(Prescriptions.Child("p10").SetValueAsync(3));
        Ok(Prescriptions.Child("p1").RemoveValueAsync());
        Assert.Equal("""{"p1-b":2,"p10":3}""", Read(Prescriptions).GetRawJsonValue());
    }

    [Fact]
    public void PushedChildrenListInCreationOrder()
    {
        var keys = Enumerable.Range(0, 50).Select(i =>
        {
            var r = Prescriptions.Push();
            // The write is not awaited. The later Read is queued behind all fifty writes and
            // therefore sees them.
            r.SetValueAsync(i);
            // The key exists as soon as Push returns, before anything is stored. ToList below runs
            // the pushes once; a lazy sequence would push again whenever it was enumerated.
            return r.Key;
        }).ToList();
        var s = Read(Prescriptions);
        Assert.Equal(keys, s.Children.Select(c => c.Key));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (object)(long)i), s.Children.Select(c => c.Value!));
    }

    [Fact]
    public void AMissingNodeReadsAsNothing()
    {
        var s = Read(Prescriptions.Child("nothing/here"));
        Assert.False(s.Exists);
        Assert.Equal("here", s.Key);
        Assert.Empty(s.Children);
    }

    [Fact]
    public void AClientCannotReadAnotherClientsPrescriptions()
    {
        string other = f.AddClient("lee@movra.local");
        // The clinician who registered both clients writes this value, so there is something to
        // protect before the default app changes to kim.
        Ok(f.Root.Child("prescriptions/" + other + "/p1/totalReps").SetValueAsync(5));
        f.SignIn("kim@movra.local", "client-pass-11");

        var read = f.Await(f.Root.Child("prescriptions/" + other).GetValueAsync());
        var write = f.Await(f.Root.Child("prescriptions/" + other + "/p1/totalReps").SetValueAsync(0));

        Assert.True(read.IsFaulted);
        Assert.StartsWith("Permission denied", read.FaultMessage);
        Assert.True(write.IsFaulted);
        // Dump reads as administrator, so it sees the branch that kim may not read and proves the
        // 5 was not overwritten by 0.
        Assert.Contains("\"totalReps\":5", f.Dump());
    }

    [Fact]
    public void CompletionsArriveOnTheMainThreadInOrder()
    {
        var order = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // A for loop shares one variable among its closures; without this copy the
            // continuations, which run later, would add 20 instead of their own number.
            int n = i;
            Prescriptions.Child("p" + i).SetValueAsync(i).ContinueWith(_ =>
            {
                Assert.True(f.Scheduler.Dispatcher.IsMainThread);
                order.Add(n);
            });
        }
        f.Until(() => order.Count == 20);
        Assert.Equal(Enumerable.Range(0, 20), order);
    }

    [Fact]
    public void TheRegisteringClinicianWritesTheNewClientsRecordsAndAnotherCannot()
    {
        string dr = f.App.Auth.CurrentUser!.UserId;
        var second = f.Backend.CreateApp("secondary");
        var created = f.Await(second.Auth.CreateUserWithEmailAndPassword("ann@movra.local", "client-pass-11"));
        string ann = created.Result.UserId;
        // The second app is signed in as the new client here. Only a key is generated, nothing is
        // written, and the key stays usable after that app signs out.
        var key = second.Database.RootReference.Child("prescriptions/" + ann).Push().Key;
        second.Auth.SignOut();

        Ok(f.Root.Child($"clinicians/{dr}/clients/{ann}").SetValueAsync("Ann Lee"));
        // The payloads give "x" as registeredBy and clinician, so the access asserted below cannot
        // rest on those fields.
        Ok(f.Root.Child("users/" + ann).SetRawJsonValueAsync("""{"userType":"client","firstName":"Ann","lastName":"Lee","userName":"ann","email":"ann@movra.local","registeredBy":"x","lastSignIn":1,"profilePhotoUrl":""}"""));
        Ok(f.Root.Child("clients/" + ann).SetRawJsonValueAsync("""{"firstName":"Ann","lastName":"Lee","gender":"","dob":"1950-01-02","clinician":"x","prescriptions":[]}"""));
        Ok(f.Root.Child($"prescriptions/{ann}/{key}").SetRawJsonValueAsync("""{"client":"a","dailyGoal":5,"repsGoal":1000}"""));
        Assert.Equal("Ann", Read(f.Root.Child($"clients/{ann}/firstName")).Value);

        // This clinician did not register ann, so both reading her record and writing one
        // prescription field must fail.
        f.AddClinician("other@clinic.org");
        f.SignIn("other@clinic.org");
        Assert.True(f.Await(f.Root.Child("clients/" + ann).GetValueAsync()).IsFaulted);
        Assert.True(f.Await(f.Root.Child($"prescriptions/{ann}/{key}/dailyGoal").SetValueAsync(1)).IsFaulted);
    }
}
