/*
 * Checks how the Exercise, Workout, Instruction and User records and three enumerations turn
 * stored values into names, lists, pictures and updates. Catalogue and picture lookups go through
 * a FakeRecordServices that each test fills before it asks the record. The fake answers cached
 * URLs at once and notes each requested URL, so calls can be counted right after the request, with
 * no waiting. Times come from a TestClock, which keeps the stamped seconds fixed.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class CatalogueRecordTests
{
    [Theory]
    [InlineData("Back", "Left", "Back")]
    [InlineData("Neck", "Right", "Neck")]
    [InlineData("Finger", "Left", "Left Fingers")]
    [InlineData("Finger", "Right", "Right Fingers")]
    [InlineData("Knee", "Left", "Left Knee")]
    [InlineData("Shoulder", "Right", "Right Shoulder")]
    [InlineData("Other", "Other", "Other Other")]
    public void Joint_names_put_the_side_first_except_for_neck_and_back(string joint, string side, string expected)
    {
        Assert.Equal(expected, new Exercise { joint = joint, side = side }.GetJointName());
    }

    [Fact]
    public void Enumeration_names_and_values_are_those_the_records_hold()
    {
        // GetNames lists by value, so together with the 0 to 9 check below this ties each name to
        // its number; a member inserted in the middle fails here.
        Assert.Equal(["Shoulder", "Elbow", "Wrist", "Finger", "Neck", "Back", "Hip", "Knee", "Ankle", "Other"], Enum.GetNames<Joints>());
        Assert.Equal(Enumerable.Range(0, 10), Enum.GetValues<Joints>().Select(j => (int)j));
        Assert.Equal(["Left", "Right", "Other"], Enum.GetNames<Sides>());
        Assert.Equal([0, 1, 2], Enum.GetValues<Sides>().Select(s => (int)s));
        Assert.Equal(["WRONG_DETAILS", "UNKNOWN"], Enum.GetNames<SignInFaults>());
    }

    /// <summary>
    /// Each row is the stored id text and the ids expected back. In "40,5, 21" the space is
    /// trimmed, 21 falls outside the accepted ids, and catalogue order puts 5 before 40. The last
    /// row holds a number too large for an int, which is skipped without losing the 1 after it.
    /// </summary>
    public static TheoryData<string, string> WorkoutMembers => new()
    {
        { "40,5, 21", "5 40" },
        { "3, 7,12", "12" },
        { "12,1", "1 12" },       // catalogue order, not the order of the ids
        { "5 5", "5 5" },         // listed twice, given twice
        { "20,39,41,21", "" },
        { "x, 5,,  ,", "5" },
        { "05", "" },             // read as 5, but not the same id
        { "", "" },
        { "99999999999, 1", "1" },
    };

    [Theory]
    [MemberData(nameof(WorkoutMembers))]
    public void A_workout_gives_its_catalogue_exercises_below_20_and_40_in_catalogue_order(string exercises, string expected)
    {
        var services = new FakeRecordServices();
        // 21, 41 and x are in the catalogue on purpose: when they are missing from a result, the
        // id rule dropped them and not a failed lookup.
        foreach (var id in new[] { "1", "5", "12", "21", "40", "41", "x" })
            services.ExerciseList!.Add((id, new Exercise { id = id }));

        var members = new Workout { exercises = exercises }.GetExercises(services);

        Assert.Equal(expected, string.Join(" ", members.Select(e => e.id)));
    }

    [Fact]
    public void A_workout_gives_no_exercises_while_the_catalogue_is_not_loaded()
    {
        Assert.Empty(new Workout { exercises = "1" }.GetExercises(new FakeRecordServices { ExerciseList = null }));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("https://files/e.png", 1)]
    public void Exercise_and_workout_pictures_are_asked_for_only_with_a_url(string url, int expectedCalls)
    {
        var services = new FakeRecordServices();
        // The empty URL is cached too, so zero calls means the record never asked, not that its
        // request is still waiting.
        services.Cached[url] = FakeRecordServices.Pixel(9);
        var calls = 0;

        new Exercise { exerciseImageUrl = url }.GetExerciseImageTexture(services, _ => calls++);
        new Workout { imageUrl = url }.GetImage(services, _ => calls++);

        Assert.Equal(2 * expectedCalls, calls);
        Assert.Equal(2 * expectedCalls, services.Requested.Count);
    }

    [Theory]
    [InlineData("image", "https://files/i.png", true, true)]
    [InlineData("image", "https://files/i.png", false, false)]
    [InlineData("image", "", true, false)]
    [InlineData("text", "https://files/i.png", true, false)]
    public void An_instruction_hands_over_its_picture_only_when_it_is_a_loaded_picture_instruction(
        string type, string url, bool loaded, bool expectCall)
    {
        var picture = FakeRecordServices.Pixel(3);
        var instruction = new Instruction(type, url, "comment") { picture = loaded ? picture : null };
        Picture? given = null;

        instruction.GetImageTexture(p => given = p);

        // The loaded flag follows the picture alone: it stays true for the text instruction and
        // for the one without a URL, though neither hands its picture over.
        Assert.Equal(loaded, instruction.ImageTextureLoaded);
        Assert.Equal(expectCall ? picture : null, given);
    }

    [Fact]
    public void A_user_describes_itself_by_name_and_email()
    {
        Assert.Equal("User -> Ana Núñez: ana@clinic.example", StoredJsonTests.FilledUser().ToString());
    }

    [Fact]
    public void A_user_update_set_stamps_the_last_sign_in_with_local_time()
    {
        var update = new User().GetUpdateData("u1", TestClock.At(2021, 3, 3, 0, 0, 0));
        var entry = Assert.Single(update);
        Assert.Equal("users/u1/lastSignIn", entry.Key);
        // 1614729600 is midnight of 3 March 2021 counted as if the local clock were UTC, so no
        // zone offset enters the stamp.
        Assert.Equal(1614729600L, entry.Value);
    }
}
