/*
 * Pins the JSON text that the cloud records are stored as and the way that text is read back. The
 * Filled builders make records with known values, and the theory tables pair them with delegates
 * that call ToJson or FromJson, so a record is written or read only when its test runs. Written
 * fixes the exact output and RoundTrips checks that reading loses nothing that was written. Read
 * and WrongKinds cover input with gaps, unusual forms or values of the wrong kind, and Readers
 * covers text that must be refused. Nearly every check compares text, so a changed key, key order
 * or default shows up here first.
 */
using System.Text.Json;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class StoredJsonTests
{
    /// <summary>
    /// The phone number and address are set although the expected text has neither. If ToJson began
    /// to write them, the "in-memory fields left out" row would fail.
    /// </summary>
    internal static User FilledUser() => new()
    {
        userType = "client", firstName = "Ana", lastName = "Núñez", userName = "ana", email = "ana@clinic.example",
        registeredBy = "c1", lastSignIn = 1700000000, profilePhotoUrl = "https://files/avatar.png",
        phoneNumber = "555 0100", address = new Address("PT", "Lisboa", "Lisboa", "Rua Augusta", "12", "2"),
    };

    /// <summary>
    /// Gender is left unset, so the expected text shows it as an empty string rather than as a
    /// missing key.
    /// </summary>
    internal static Client FilledClient() => new()
    {
        firstName = "Ana", lastName = "Núñez", dob = "1950-03-07", clinician = "c1",
    };

    /// <summary>
    /// The image address holds "%2F" and "&amp;", which must reach the stored text unchanged. The
    /// default System.Text.Json encoder would write "&amp;" as an escape sequence, so ToJson has to
    /// use a more relaxed one.
    /// </summary>
    internal static Exercise FilledExercise()
    {
        var e = new Exercise
        {
            id = "5", isPublic = true, movement = "Flexion", devicePlacement = "upper-arm", joint = "Elbow", side = "Right",
            exerciseImageUrl = "https://files/o/images%2Felbow.png?alt=media&token=t",
            instructions = { new Instruction("image", "https://files/i.png", "Bend slowly") },
        };
        // Both maps get an entry so that leaving them out of the stored form is really tested; an
        // empty map would prove less.
        e.games["com-movralabs-runner"] = true;
        e.exerciseUrls["video"] = "https://v";
        return e;
    }

    /// <summary>
    /// The exercise list is one piece of text with uneven spacing, and it must be stored as it
    /// stands, not split or tidied.
    /// </summary>
    internal static Workout FilledWorkout() => new() { id = "w1", name = "Arms", imageUrl = "https://files/w.png", exercises = "3, 7,12" };

    internal static GameInfo FilledGameInfo() => new()
    {
        gameName = "Runner", developer = "Movra", description = "Run \"fast\"", androidLink = "com.movralabs.runner",
        iosLink = "123", howToLink = "https://h", videoUrl = "https://v",
    };

    /// <summary>
    /// Several values are chosen for their range. A repsGoal of 0 differs from the default of 1000,
    /// so a writer or reader that skipped zeros would be caught. The expiration 4858000000 is above
    /// 2147483647, the largest 32-bit integer, so the field needs 64 bits. The comment holds a line
    /// break and quotes that must be escaped.
    /// </summary>
    internal static Prescription FilledPrescription()
    {
        var p = new Prescription
        {
            client = "u1", dailyGoal = 10, repsGoal = 0, forgiveness = 20, clinician = "c1", exerciseID = "5",
            expiration = 4858000000, personalGoal = "Reach the shelf", comment = "Line one\nsay \"hi\"",
            timeStamp = 1700000000, totalPlayedTime = 600, totalReps = 40, totalSessions = 3,
            joint = "Elbow", movement = "Flexion", side = "Right",
        };
        // These four maps have entries, yet the expected text has no key for them: ToJson writes
        // only the plain fields of a prescription.
        p.dailyActivity["1_3_2024"] = 600;
        p.dailyReps["1_3_2024"] = 40;
        p.dailySessions["1_3_2024"] = 3;
        p.highScores["easy"] = new Score(50, 1700000000);
        return p;
    }

    /// <summary>
    /// The rawDataURL and validSession fields are not set, so the stored text shows their defaults,
    /// an empty string and true. The angle 42.5 has an exact binary form and is written without
    /// rounding digits.
    /// </summary>
    internal static PlaySession FilledSession()
    {
        var s = new PlaySession
        {
            timeStamp = 1700000000, prescriptionID = "-Nabc", playedTime = 95, playedReps = 12, difficulty = "medium",
            level = 2, game = "com-movralabs-runner", gameScore = 340, IPAddress = "203.0.113.9",
            deviceMACAddresses = "movra-a | movra-b", firmwareVersion = 3, sensorType = 7, gameCompleted = true,
            client = "u1", ROM = 42.5f, forgiveness = 10, calibrationStatus = 3,
        };
        // Samples and position data are added only to show that they stay out of the record; the
        // expected text has no key for either.
        s.AddDataValues(0.1f, 5);
        s.SetPositionsData("ignored in the record");
        return s;
    }

    /// <summary>
    /// Each row holds a label, a delegate that writes a record, and the exact text expected. The
    /// expected texts are raw string literals, so \n and \" in them are the two-character JSON
    /// escapes, not C# ones. Null text is written as "", a null list as [], and an angle that is
    /// not a number as 0, because JSON has no form for NaN. New records also show defaults that are
    /// not zero: repsGoal is 1000 and validSession is true.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Written => new()
    {
        { "new user", () => new User().ToJson(),
            """{"userType":"","firstName":"","lastName":"","userName":"","email":"","registeredBy":"","lastSignIn":0,"profilePhotoUrl":""}""" },
        { "filled user, in-memory fields left out", () => FilledUser().ToJson(),
            """{"userType":"client","firstName":"Ana","lastName":"Núñez","userName":"ana","email":"ana@clinic.example","registeredBy":"c1","lastSignIn":1700000000,"profilePhotoUrl":"https://files/avatar.png"}""" },
        { "user with null text", () => new User { firstName = null!, email = null! }.ToJson(),
            """{"userType":"","firstName":"","lastName":"","userName":"","email":"","registeredBy":"","lastSignIn":0,"profilePhotoUrl":""}""" },
        { "client written by this system", () => FilledClient().ToJson(),
            """{"firstName":"Ana","lastName":"Núñez","gender":"","dob":"1950-03-07","clinician":"c1","prescriptions":[]}""" },
        { "client with a null list", () => new Client { prescriptions = null! }.ToJson(),
            """{"firstName":"","lastName":"","gender":"","dob":"","clinician":"","prescriptions":[]}""" },
        { "client with prescriptions", () => new Client { prescriptions = { "p1", "p2" } }.ToJson(),
            """{"firstName":"","lastName":"","gender":"","dob":"","clinician":"","prescriptions":["p1","p2"]}""" },
        { "new exercise", () => new Exercise().ToJson(),
            """{"id":"","isPublic":false,"movement":"","devicePlacement":"","joint":"","side":"","exerciseImageUrl":"","instructions":[]}""" },
        { "filled exercise, maps left out", () => FilledExercise().ToJson(),
            """{"id":"5","isPublic":true,"movement":"Flexion","devicePlacement":"upper-arm","joint":"Elbow","side":"Right","exerciseImageUrl":"https://files/o/images%2Felbow.png?alt=media&token=t","instructions":[{"type":"image","url":"https://files/i.png","comment":"Bend slowly"}]}""" },
        { "instruction", () => new Instruction("text", "", "Keep the elbow still").ToJson(),
            """{"type":"text","url":"","comment":"Keep the elbow still"}""" },
        { "workout", () => FilledWorkout().ToJson(),
            """{"id":"w1","name":"Arms","imageUrl":"https://files/w.png","exercises":"3, 7,12"}""" },
        { "score", () => new Score(120, 1700000000).ToJson(), """{"score":120,"timeStamp":1700000000}""" },
        { "new score", () => new Score().ToJson(), """{"score":0,"timeStamp":0}""" },
        { "game info", () => FilledGameInfo().ToJson(),
            """{"gameName":"Runner","developer":"Movra","description":"Run \"fast\"","androidLink":"com.movralabs.runner","iosLink":"123","howToLink":"https://h","videoUrl":"https://v"}""" },
        { "new prescription", () => new Prescription().ToJson(),
            """{"client":"","dailyGoal":0,"repsGoal":1000,"forgiveness":0,"clinician":"","exerciseID":"","workoutID":"","expiration":0,"personalGoal":"","comment":"","timeStamp":0,"totalPlayedTime":0,"totalReps":0,"totalSessions":0,"joint":"","movement":"","side":""}""" },
        { "filled prescription, maps left out", () => FilledPrescription().ToJson(),
            """{"client":"u1","dailyGoal":10,"repsGoal":0,"forgiveness":20,"clinician":"c1","exerciseID":"5","workoutID":"","expiration":4858000000,"personalGoal":"Reach the shelf","comment":"Line one\nsay \"hi\"","timeStamp":1700000000,"totalPlayedTime":600,"totalReps":40,"totalSessions":3,"joint":"Elbow","movement":"Flexion","side":"Right"}""" },
        { "new play session", () => new PlaySession().ToJson(),
            """{"timeStamp":0,"prescriptionID":"","playedTime":0,"playedReps":0,"difficulty":"","level":0,"game":"","gameScore":0,"IPAddress":"","deviceMACAddresses":"","firmwareVersion":0,"sensorType":0,"rawDataURL":"","gameCompleted":false,"client":"","validSession":true,"ROM":0,"forgiveness":0,"calibrationStatus":0}""" },
        { "filled play session, samples left out", () => FilledSession().ToJson(),
            """{"timeStamp":1700000000,"prescriptionID":"-Nabc","playedTime":95,"playedReps":12,"difficulty":"medium","level":2,"game":"com-movralabs-runner","gameScore":340,"IPAddress":"203.0.113.9","deviceMACAddresses":"movra-a | movra-b","firmwareVersion":3,"sensorType":7,"rawDataURL":"","gameCompleted":true,"client":"u1","validSession":true,"ROM":42.5,"forgiveness":10,"calibrationStatus":3}""" },
        { "play session whose angle is not a number", () => new PlaySession { ROM = float.NaN }.ToJson(),
            """{"timeStamp":0,"prescriptionID":"","playedTime":0,"playedReps":0,"difficulty":"","level":0,"game":"","gameScore":0,"IPAddress":"","deviceMACAddresses":"","firmwareVersion":0,"sensorType":0,"rawDataURL":"","gameCompleted":false,"client":"","validSession":true,"ROM":0,"forgiveness":0,"calibrationStatus":0}""" },
    };

    /// <summary>
    /// The whole text is compared, so an added space, a reordered key or a new field fails the row.
    /// A field added to a record on purpose needs its expected texts changed too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Written))]
    public void Records_are_stored_as_compact_objects_with_keys_in_their_fixed_order(string record, Func<string> toJson, string expected)
    {
        // The label only names the row in the test results. The discard counts as a use of the
        // parameter, since the xUnit analyzers report theory parameters that are not used.
        _ = record;
        Assert.Equal(expected, toJson());
    }

    /// <summary>
    /// Each row pairs a writer with a delegate that reads the text and writes it again. Values are
    /// mostly away from the defaults, so a key that the reader missed would change the second text:
    /// validSession = false, for example, would come back as true. The score row adds negative
    /// numbers, and the fine angle has seven digits to keep.
    /// </summary>
    public static TheoryData<string, Func<string>, Func<string, string>> RoundTrips => new()
    {
        { "user", () => FilledUser().ToJson(), j => User.FromJson(j).ToJson() },
        { "client", () => new Client { firstName = "Ana", prescriptions = { "p1" } }.ToJson(), j => Client.FromJson(j).ToJson() },
        { "exercise", () => FilledExercise().ToJson(), j => Exercise.FromJson(j).ToJson() },
        { "instruction", () => new Instruction("image", "u", "c").ToJson(), j => Instruction.FromJson(j).ToJson() },
        { "workout", () => FilledWorkout().ToJson(), j => Workout.FromJson(j).ToJson() },
        { "score", () => new Score(-3, -1).ToJson(), j => Score.FromJson(j).ToJson() },
        { "game info", () => FilledGameInfo().ToJson(), j => GameInfo.FromJson(j).ToJson() },
        { "prescription", () => FilledPrescription().ToJson(), j => Prescription.FromJson(j).ToJson() },
        { "play session", () => FilledSession().ToJson(), j => PlaySession.FromJson(j).ToJson() },
        { "play session with a fine angle", () => new PlaySession { ROM = 0.1234567f, validSession = false }.ToJson(), j => PlaySession.FromJson(j).ToJson() },
    };

    /// <summary>
    /// Stored text is compared with stored text, not record with record, so fields that ToJson
    /// leaves out, such as the maps and the samples, play no part here.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Reading_back_a_stored_record_gives_the_same_stored_form(string record, Func<string> toJson, Func<string, string> readAndWrite)
    {
        _ = record;
        // The text is made once and serves as both the input and the expected result.
        var json = toJson();
        Assert.Equal(json, readAndWrite(json));
    }

    /// <summary>
    /// Each row holds a label, a delegate that reads the text and picks out a result, the input,
    /// and the expected result. In the whole prescription node, dailyGoal is read as 7, the missing
    /// repsGoal stays 1000, both maps count 0 and the client is empty, which gives "7 1000 0 0 "
    /// with a space at the end. Numbered children sort by value: keys 10, 2 and 0 give "a|b|c",
    /// where sorting them as text would give "a|c|b". The integer getters of System.Text.Json
    /// refuse 5.0 and 4.858e9, so reading them takes an extra step.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> Read => new()
    {
        // Missing keys keep the defaults of a new record, which are not all zero or empty.
        { "prescription from nothing", j => Prescription.FromJson(j).ToJson(), "{}", new Prescription().ToJson() },
        { "play session from nothing", j => PlaySession.FromJson(j).ToJson(), "{}", new PlaySession().ToJson() },
        { "user from nothing", j => User.FromJson(j).ToJson(), "{}", new User().ToJson() },
        { "keys in any order, unknown keys ignored",
            j => Score.FromJson(j).ToJson(), """{"extra":{"a":[1,2]},"timeStamp":9,"other":"x","score":4}""", """{"score":4,"timeStamp":9}""" },
        { "prescription node read whole: map children are not read into the record",
            j => { var p = Prescription.FromJson(j); return $"{p.dailyGoal} {p.repsGoal} {p.dailyActivity.Count} {p.highScores.Count} {p.client}"; },
            """{"dailyGoal":7,"dailyActivity":{"1_3_2024":60},"highScores":{"game":{"easy":{"score":1,"timeStamp":2}}},"sessions":{"s1":true}}""",
            "7 1000 0 0 " },
        { "game info with some keys", j => GameInfo.FromJson(j).ToJson(), """{"videoUrl":"https://v","gameName":"Runner"}""",
            """{"gameName":"Runner","developer":"","description":"","androidLink":"","iosLink":"","howToLink":"","videoUrl":"https://v"}""" },
        { "the last of duplicate keys wins", j => Workout.FromJson(j).name, """{"name":"a","name":"b"}""", "b" },
        { "keys are case-sensitive", j => Workout.FromJson(j).name, """{"Name":"a"}""", "" },
        { "exercise maps stay empty even when stored", j => { var e = Exercise.FromJson(j); return $"{e.games.Count} {e.exerciseUrls.Count}"; },
            """{"games":{"g":true},"exerciseUrls":{"v":"u"}}""", "0 0" },
        { "instructions kept as numbered children are read in number order",
            j => string.Join("|", Exercise.FromJson(j).instructions.Select(i => i.comment)),
            """{"instructions":{"10":{"comment":"c"},"2":{"comment":"b"},"0":{"comment":"a"}}}""", "a|b|c" },
        { "null and wrong-kind list items are left out",
            j => string.Join("|", Exercise.FromJson(j).instructions.Select(i => i.type + ":" + i.comment)),
            """{"instructions":[{"type":"image"},5,null,{"comment":"x","unknown":1}]}""", "image:|:x" },
        { "text list items that are not text are left out", j => string.Join("|", Client.FromJson(j).prescriptions),
            """{"prescriptions":["p1",2,null,"p3"]}""", "p1|p3" },
        { "text list kept as numbered children", j => string.Join("|", Client.FromJson(j).prescriptions),
            """{"prescriptions":{"1":"b","0":"a"}}""", "a|b" },
        { "play session fields", j => { var s = PlaySession.FromJson(j); return $"{s.ROM} {s.validSession} {s.gameCompleted} {s.sampledData.Count}"; },
            """{"ROM":12.25,"validSession":false,"gameCompleted":true}""", "12.25 False True 0" },
        { "a whole number written with a fraction part", j => Prescription.FromJson(j).repsGoal.ToString(), """{"repsGoal":5.0}""", "5" },
        { "a whole number in exponent form", j => Prescription.FromJson(j).expiration.ToString(), """{"expiration":4.858e9}""", "4858000000" },
        { "non-ASCII and escaped text", j => User.FromJson(j).lastName, """{"lastName":"N\u00fa\u00f1ez \"j\""}""", "Núñez \"j\"" },
    };

    /// <summary>
    /// Input and expected result are plain strings, so one method serves all the record types; the
    /// delegate in the row decides which type is read and what is looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Read))]
    public void Reading_starts_from_the_defaults_and_overwrites_only_known_keys(string @case, Func<string, string> read, string json, string expected)
    {
        _ = @case;
        Assert.Equal(expected, read(json));
    }

    /// <summary>
    /// Here a known key holds a value that its field can't take. The field then keeps the default
    /// of a new record, not zero: 2.5 for repsGoal leaves 1000, and the text "false" for
    /// validSession leaves True. The limits are those of the field types: 99999999999 is too large
    /// for 32 bits, 1e30 for 64 bits and 1e300 for a float. An object counts as a list only if its
    /// keys are numbers, so {"a":"p1"} gives no items.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> WrongKinds => new()
    {
        { "text where a whole number belongs", j => Prescription.FromJson(j).dailyGoal.ToString(), """{"dailyGoal":"5"}""", "0" },
        { "a fraction where a whole number belongs", j => Prescription.FromJson(j).repsGoal.ToString(), """{"repsGoal":2.5}""", "1000" },
        { "a number beyond 32 bits", j => Prescription.FromJson(j).totalReps.ToString(), """{"totalReps":99999999999}""", "0" },
        { "a number beyond 64 bits", j => Score.FromJson(j).timeStamp.ToString(), """{"timeStamp":1e30}""", "0" },
        { "text where a time stamp belongs", j => Prescription.FromJson(j).expiration.ToString(), """{"expiration":"never"}""", "0" },
        { "a number where text belongs", j => Prescription.FromJson(j).exerciseID, """{"exerciseID":5}""", "" },
        { "an object where text belongs", j => Workout.FromJson(j).exercises, """{"exercises":{"a":1}}""", "" },
        { "null for text", j => Prescription.FromJson(j).client + "|" + Prescription.FromJson(j).dailyGoal, """{"client":null,"dailyGoal":null}""", "|0" },
        { "text where true or false belongs", j => PlaySession.FromJson(j).validSession.ToString(), """{"validSession":"false"}""", "True" },
        { "a number where true or false belongs", j => Exercise.FromJson(j).isPublic.ToString(), """{"isPublic":1}""", "False" },
        { "a float beyond single precision", j => PlaySession.FromJson(j).ROM.ToString(), """{"ROM":1e300}""", "0" },
        { "text where a list belongs", j => Exercise.FromJson(j).instructions.Count.ToString(), """{"instructions":"none"}""", "0" },
        { "an object with names where a list belongs", j => Client.FromJson(j).prescriptions.Count.ToString(), """{"prescriptions":{"a":"p1"}}""", "0" },
        { "other fields still read", j => { var p = Prescription.FromJson(j); return $"{p.dailyGoal} {p.comment}"; },
            """{"dailyGoal":"ten","comment":"kept"}""", "0 kept" },
    };

    /// <summary>
    /// Reading must not throw for such a value, since one bad field would then make the whole
    /// record unreadable. The last row shows this: dailyGoal holds text and stays 0, while the
    /// comment beside it is still read.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_keeps_the_default_and_the_rest_is_read(string @case, Func<string, string> read, string json, string expected)
    {
        _ = @case;
        Assert.Equal(expected, read(json));
    }

    /// <summary>
    /// The rows mix text that is not valid JSON, such as "{", the empty string and an object with
    /// trailing text, with valid JSON that is not an object, such as null, 5 and a list. Every row
    /// uses a different record type, so each FromJson is checked once.
    /// </summary>
    public static TheoryData<string, Func<string, object>> Readers => new()
    {
        { "null", j => User.FromJson(j) },
        { "[]", j => Client.FromJson(j) },
        { "5", j => Exercise.FromJson(j) },
        { "\"text\"", j => Workout.FromJson(j) },
        { "{", j => Prescription.FromJson(j) },
        { "", j => Score.FromJson(j) },
        { "{\"a\":1} trailing", j => GameInfo.FromJson(j) },
        { "true", j => PlaySession.FromJson(j) },
        { "[{}]", j => Instruction.FromJson(j) },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Text_that_is_not_a_json_object_is_refused(string json, Func<string, object> read)
    {
        // ThrowsAny also accepts types derived from JsonException. It is needed because the
        // System.Text.Json parser throws a derived type for malformed text, which Assert.Throws
        // would reject.
        Assert.ThrowsAny<JsonException>(() => read(json));
    }

    /// <summary>
    /// The text null is valid JSON but no record, so it must not turn into a record full of
    /// defaults. That would make an absent node look the same as an empty object, which is
    /// accepted.
    /// </summary>
    [Fact]
    public void An_absent_node_is_refused_with_the_record_name()
    {
        var e = Assert.ThrowsAny<JsonException>(() => GameInfo.FromJson("null"));
        // The full message is compared: it names the record type and the kind of value found, so a
        // change of wording has to be made here as well.
        Assert.Equal("A stored GameInfo must be a JSON object, but the text holds null.", e.Message);
    }

    [Fact]
    public void Records_can_be_read_from_an_element_of_a_larger_document()
    {
        // FromJson also accepts a JsonElement, so the children of a larger node can be read
        // without turning each one back into text.
        using var doc = JsonDocument.Parse("""{"p1":{"dailyGoal":3},"p2":{"dailyGoal":4}}""");
        // The query is lazy and runs only inside Assert.Equal. The document must still be open
        // then, because its elements can't be read once it is disposed.
        var goals = doc.RootElement.EnumerateObject().Select(c => Prescription.FromJson(c.Value).dailyGoal);
        Assert.Equal([3, 4], goals);
    }

    /// <summary>
    /// The session data file gives the session and the prescription a line each, so a raw line
    /// break inside the JSON would shift the lines after it.
    /// </summary>
    [Fact]
    public void Stored_json_keeps_to_one_line_whatever_the_text_holds()
    {
        // The comment mixes \n, \r\n and the Unicode line separator U+2028. The first two must not
        // appear raw in the JSON, and all of them must come back unchanged.
        var p = new Prescription { comment = "a\nb\r\nc\u2028d" };
        var json = p.ToJson();
        Assert.DoesNotContain('\n', json);
        Assert.DoesNotContain('\r', json);
        Assert.Equal(p.comment, Prescription.FromJson(json).comment);
    }
}
