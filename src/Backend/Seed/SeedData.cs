/*
 * Builds a sequence of path and JSON pairs and writes nothing to the database itself. Records
 * walks the movement table, then adds open play, the workouts, the game and the version, passing
 * each through small builders that all end in Object, which produces the JSON text. Pictures have
 * to be in storage beforehand, because their URLs are embedded while the records are built;
 * SeedPictures.Store returns a suitable dictionary. The top-level keys used here are catalogues in
 * AccessRules, so under those rules only an administrator may write them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Movra.Backend.Seed;

/// <summary>
/// What a new installation's database starts with: the exercise catalogue of the robot's movements
/// (ids 1 to 19 on the right side, 21 to 39 the same movements on the left, 40 open play), a few workouts,
/// this game's information and the supported app version. Records are written in their stored form.
/// </summary>
public static class SeedData
{
    /// <summary>
    /// Id is the right-side exercise id and must stay within 1 to 19: 20 would give a left-side id
    /// of 40, which open play already uses, and 21 would clash with the left side of movement 1.
    /// </summary>
    private sealed record Movement(int Id, string Joint, string Name, string Placement, string Instruction);

    // One row per robot animation; the left-side exercise is the same movement with id + 20.
    private static readonly Movement[] Movements =
    {
        new(1, "Elbow", "Extension-Flexion", "upper-arm-and-forearm", "Bend your elbow as far as you can, then straighten it fully."),
        new(2, "Shoulder", "Abduction-Adduction", "chest-and-upper-arm", "Raise your straight arm out to the side, then lower it back to your body."),
        new(3, "Shoulder", "Extension-Flexion", "chest-and-upper-arm", "Raise your straight arm forward and up, then lower it back down."),
        new(4, "Shoulder", "Horizontal Abduction-Adduction", "chest-and-upper-arm", "With your arm held out in front at shoulder height, swing it out to the side and back."),
        new(5, "Shoulder", "Circumduction", "chest-and-upper-arm", "Draw slow, wide circles with your straight arm."),
        new(6, "Shoulder", "External-Internal Rotation", "upper-arm-and-forearm", "Keep your elbow at your side, bent at a right angle, and turn your forearm out and in."),
        new(7, "Wrist", "Pronation-Supination", "forearm-and-hand", "With your elbow bent, turn your palm up, then down."),
        new(8, "Wrist", "Extension-Flexion", "forearm-and-hand", "Bend your hand up at the wrist, then down."),
        new(9, "Wrist", "Ulnar-Radial Deviation", "forearm-and-hand", "With your palm down, tilt your hand towards the thumb, then towards the little finger."),
        new(10, "Ankle", "Eversion-Inversion", "shin-and-foot", "Turn the sole of your foot outwards, then inwards."),
        new(11, "Ankle", "Plantar-Dorsi Flexion", "shin-and-foot", "Point your toes away from you, then pull them up towards you."),
        new(12, "Knee", "Extension-Flexion", "thigh-and-shin", "Sitting, straighten your knee fully, then bend it back."),
        new(13, "Hip", "Extension-Flexion", "pelvis-and-thigh", "Standing with support, swing your straight leg forward, then back."),
        new(14, "Hip", "Abduction-Adduction", "pelvis-and-thigh", "Standing with support, move your straight leg out to the side, then back."),
        new(15, "Back", "Extension-Flexion", "upper-and-lower-back", "Bend forward slowly from the waist, then straighten up and lean back a little."),
        new(16, "Neck", "Extension-Flexion", "upper-back-and-head", "Tip your chin down to your chest, then look up."),
        new(17, "Neck", "Rotation", "upper-back-and-head", "Turn your head to look over one shoulder, then over the other."),
        new(18, "Neck", "Lateral Flexion", "upper-back-and-head", "Tilt your ear towards one shoulder, then towards the other."),
        new(19, "Finger", "Extension-Flexion", "hand-and-finger", "Close your hand into a fist, then open it and stretch your fingers."),
    };

    /// <summary>
    /// The database path and stored JSON of every seeded record, in the order they are written.
    /// <paramref name="pictureUrls"/> gives the download URL of each stored picture by name ("exercise-21",
    /// "workout-2", see <see cref="SeedPictures"/>); records without one get no picture.
    /// </summary>
    public static IEnumerable<(string Path, string Json)> Records(BackendOptions options, IReadOnlyDictionary<string, string>? pictureUrls = null)
    {
        // A missing dictionary or name gives an empty string, so the imageUrl fields are still
        // written. Names carry no file extension, matching the keys SeedPictures.Store returns.
        string Picture(string name) => pictureUrls != null && pictureUrls.TryGetValue(name, out var url) ? url : "";
        // As an iterator, this body runs only while the caller enumerates, and again on each new
        // enumeration.
        foreach (var m in Movements)
        {
            yield return Exercise(m.Id, m, "Right", Picture("exercise-" + m.Id));
            // Movement 7 gives exercises/27 with picture exercise-27; only the id, side and
            // picture differ from the right-hand record.
            yield return Exercise(m.Id + 20, m, "Left", Picture("exercise-" + (m.Id + 20)));
        }
        // Open play has no row in the table because it has no sides and no single joint. Its id
        // stands in both the path and the record, and the two must agree.
        yield return ("exercises/40", ExerciseJson("40", "Open Play", "any-joint", "Other", "Other",
            "Move the joint you are working on through its whole range, at your own pace.", Picture("exercise-40")));

        // The exercise list is one comma-separated string of ids, not a JSON array. These ids
        // refer to the movement table, so renumbering a row there changes what a workout contains;
        // all but open play are right-side exercises.
        yield return ("workouts/1", WorkoutJson("1", "Arm and Shoulder", "1, 2, 3, 6", Picture("workout-1")));
        yield return ("workouts/2", WorkoutJson("2", "Wrist and Hand", "7, 8, 9, 19", Picture("workout-2")));
        yield return ("workouts/3", WorkoutJson("3", "Leg", "11, 12, 13, 14", Picture("workout-3")));
        yield return ("workouts/4", WorkoutJson("4", "Open Play", "40", Picture("workout-4")));

        // The key is the converted package id, with dashes for dots, while androidLink below keeps
        // the id as configured.
        string game = GameName.FromPackageId(options.PackageId);
        yield return ("games/" + game, Object(w =>
        {
            w.WriteString("gameName", "Spring Hare");
            w.WriteString("developer", "Movra Labs");
            w.WriteString("description", "Run, jump and collect coins: every sweep of your joint moves the hare forward.");
            w.WriteString("androidLink", options.PackageId);
            w.WriteString("iosLink", "");
            w.WriteString("howToLink", options.UserManualUrl);
            w.WriteString("videoUrl", "");
        }));

        // The version is part of the path and the value is a bare JSON string, so the URL needs
        // serializing to gain its quotes and escapes.
        yield return ("pluginVersion/" + options.SupportedVersion, JsonSerializer.Serialize(options.HelpVideoUrl));
    }

    private static (string, string) Exercise(int id, Movement m, string side, string imageUrl)
    {
        // One text serves as both path segment and id field, so they cannot differ.
        string text = id.ToString(CultureInfo.InvariantCulture);
        return ("exercises/" + text, ExerciseJson(text, m.Name, m.Placement, m.Joint, side, m.Instruction, imageUrl));
    }

    private static string ExerciseJson(string id, string movement, string placement, string joint, string side, string instruction, string imageUrl) =>
        Object(w =>
        {
            w.WriteString("id", id);
            w.WriteBoolean("isPublic", true);
            w.WriteString("movement", movement);
            w.WriteString("devicePlacement", placement);
            w.WriteString("joint", joint);
            w.WriteString("side", side);
            w.WriteString("exerciseImageUrl", imageUrl);
            // Instructions are an array of typed entries; a seeded exercise has exactly one, of
            // type text, with its url left empty.
            w.WriteStartArray("instructions");
            w.WriteStartObject();
            w.WriteString("type", "text");
            w.WriteString("url", "");
            w.WriteString("comment", instruction);
            w.WriteEndObject();
            w.WriteEndArray();
        });

    private static string WorkoutJson(string id, string name, string exercises, string imageUrl) =>
        Object(w =>
        {
            w.WriteString("id", id);
            w.WriteString("name", name);
            w.WriteString("imageUrl", imageUrl);
            w.WriteString("exercises", exercises);
        });

    /// <summary>
    /// Supplies the outer braces, so body writes only properties and must close every array or
    /// object it opens; otherwise the writer throws at the final WriteEndObject.
    /// </summary>
    private static string Object(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed or disposed, so this inner block must
        // end before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
