/*
 * Checks which pictures Prescription.GetImages requests and how it delivers them. It looks up the
 * workout, then the exercise, asks for their pictures, and calls back once per arrived picture and
 * once more when all requests have been made. Cached pictures arrive during GetImages, the others
 * when a test calls Complete on the fake services. All callbacks hand over one shared list that
 * grows, so tests copy it at each call.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class PrescriptionImagesTests
{
    private static readonly Picture WorkoutPicture = FakeRecordServices.Pixel(1);
    private static readonly Picture ExercisePicture = FakeRecordServices.Pixel(2);
    private const string WorkoutUrl = "https://files/o/images%2Fworkout.png?alt=media&token=1";
    private const string ExerciseUrl = "https://files/o/images%2Felbow.png?alt=media&token=2";
    private const string PlaceholderUrl = "https://files/o/images%2Fnoimage.jpg?alt=media&token=3";

    /// <summary>
    /// One workout and one exercise are known, and no picture is cached, so requests wait unless a
    /// test adds to Cached first.
    /// </summary>
    private static FakeRecordServices Services(string exerciseUrl = ExerciseUrl)
    {
        var services = new FakeRecordServices();
        services.WorkoutList!.Add(("w1", new Workout { id = "w1", imageUrl = WorkoutUrl }));
        services.ExerciseList!.Add(("5", new Exercise { id = "5", exerciseImageUrl = exerciseUrl }));
        return services;
    }

    /// <summary>
    /// Copies the list at each callback, since the same instance is added to later and all recorded
    /// calls would otherwise show its final content. The optional lists argument keeps the uncopied
    /// references for identity checks.
    /// </summary>
    private static List<Picture?[]> Collect(Prescription p, IRecordServices services, List<IReadOnlyList<Picture?>>? lists = null)
    {
        var calls = new List<Picture?[]>();
        p.GetImages(services, list =>
        {
            lists?.Add(list);
            calls.Add(list.ToArray());
        });
        return calls;
    }

    [Fact]
    public void Cached_pictures_arrive_before_the_final_call_all_in_one_growing_list()
    {
        var services = Services();
        services.Cached[WorkoutUrl] = WorkoutPicture;
        services.Cached[ExerciseUrl] = ExercisePicture;
        var lists = new List<IReadOnlyList<Picture?>>();

        var calls = Collect(new Prescription { workoutID = "w1", exerciseID = "5" }, services, lists);

        // Two arrivals plus the final call, which repeats the full list.
        Assert.Equal(3, calls.Count);
        Assert.Equal([WorkoutPicture], calls[0]);
        Assert.Equal([WorkoutPicture, ExercisePicture], calls[1]);
        Assert.Equal([WorkoutPicture, ExercisePicture], calls[2]);
        Assert.All(lists, l => Assert.Same(lists[0], l));
    }

    [Fact]
    public void Pictures_still_downloading_arrive_after_the_final_call()
    {
        var services = Services();
        var calls = Collect(new Prescription { workoutID = "w1", exerciseID = "5" }, services);
        // Nothing has arrived yet, so the final call comes first and carries an empty list.
        Assert.Equal([[]], calls);

        // Completed in the reverse of the request order: the list follows arrival, so the exercise
        // picture comes first here.
        services.Complete(ExerciseUrl, ExercisePicture);
        services.Complete(WorkoutUrl, null); // a failed load still arrives, as null
        Assert.Equal(3, calls.Count);
        Assert.Equal([ExercisePicture], calls[1]);
        Assert.Equal([ExercisePicture, null], calls[2]);
    }

    [Theory]
    [InlineData("", "", new string[0])]
    [InlineData("w1", "", new[] { WorkoutUrl })]
    [InlineData("", "5", new[] { ExerciseUrl })]
    [InlineData("unknown", "5", new[] { ExerciseUrl })]
    [InlineData("w1", "unknown", new[] { WorkoutUrl })]
    [InlineData("unknown", "unknown", new string[0])]
    public void Only_ids_found_in_the_catalogues_ask_for_pictures(string workoutID, string exerciseID, string[] requested)
    {
        var services = Services();
        var calls = Collect(new Prescription { workoutID = workoutID, exerciseID = exerciseID }, services);
        // The workout URL is requested first when both are known; here each row has at most one
        // known id.
        Assert.Equal(requested, services.Requested);
        Assert.Equal([[]], calls);
    }

    [Fact]
    public void A_missing_id_asks_for_nothing()
    {
        var services = Services();
        // Null ids count as no id: nothing throws, and the final call is still made.
        var calls = Collect(new Prescription { workoutID = null!, exerciseID = null! }, services);
        Assert.Empty(services.Requested);
        Assert.Single(calls);
    }

    [Fact]
    public void The_placeholder_is_skipped_when_the_workout_picture_is_already_there()
    {
        var services = Services(PlaceholderUrl);
        services.Cached[WorkoutUrl] = WorkoutPicture;
        services.Cached[PlaceholderUrl] = ExercisePicture;

        var calls = Collect(new Prescription { workoutID = "w1", exerciseID = "5" }, services);

        // The workout picture arrives during its own request, so it is already in the list when
        // the exercise is considered, and the placeholder is not even requested.
        Assert.Equal([WorkoutUrl], services.Requested);
        Assert.Equal([[WorkoutPicture], [WorkoutPicture]], calls);
    }

    [Theory]
    [InlineData(false)] // the workout picture is still downloading
    [InlineData(true)]  // the workout picture failed to load
    public void The_placeholder_is_shown_when_no_real_picture_is_there_yet(bool workoutFailed)
    {
        var services = Services(PlaceholderUrl);
        // A cached null answers at once like a failed download. It joins the list as null but does
        // not count as a real picture, so the placeholder is still requested.
        if (workoutFailed) services.Cached[WorkoutUrl] = null;
        services.Cached[PlaceholderUrl] = ExercisePicture;

        var calls = Collect(new Prescription { workoutID = "w1", exerciseID = "5" }, services);

        Assert.Equal([WorkoutUrl, PlaceholderUrl], services.Requested);
        // The last call holds the placeholder alone while the workout is pending, or null followed
        // by the placeholder after a failure.
        Assert.Contains(ExercisePicture, calls[^1]);
    }

    [Fact]
    public void Without_loaded_catalogues_no_picture_is_asked_for()
    {
        // Null stands for catalogues not loaded yet, unlike the empty lists the fake starts with;
        // the ids then find nothing and only the final call remains.
        var services = new FakeRecordServices { ExerciseList = null, WorkoutList = null };
        var calls = Collect(new Prescription { workoutID = "w1", exerciseID = "5" }, services);
        Assert.Empty(services.Requested);
        Assert.Equal([[]], calls);
    }
}
