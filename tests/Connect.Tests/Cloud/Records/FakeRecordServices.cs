using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

/// <summary>
/// Catalogues and a picture cache held in memory. URLs in <see cref="Cached"/> answer at once; any other
/// request waits in <see cref="Pending"/> until the test completes it.
/// </summary>
internal sealed class FakeRecordServices : IRecordServices
{
    public List<(string id, Exercise exercise)>? ExerciseList { get; set; } = new();
    public List<(string id, Workout workout)>? WorkoutList { get; set; } = new();
    public Dictionary<string, Picture?> Cached { get; } = new();
    public List<(string url, Action<Picture?> callback)> Pending { get; } = new();
    public List<string> Requested { get; } = new();

    public IReadOnlyList<(string id, Exercise exercise)>? Exercises => ExerciseList;

    public Exercise? GetExercise(string id) => ExerciseList?.FirstOrDefault(e => e.id == id).exercise;

    public Workout? GetWorkout(string id) => WorkoutList?.FirstOrDefault(w => w.id == id).workout;

    public void GetImage(string url, Action<Picture?> callback)
    {
        Requested.Add(url);
        if (Cached.TryGetValue(url, out var picture)) callback(picture);
        else Pending.Add((url, callback));
    }

    /// <summary>Delivers the first waiting request for <paramref name="url"/>.</summary>
    public void Complete(string url, Picture? picture)
    {
        var index = Pending.FindIndex(p => p.url == url);
        var (_, callback) = Pending[index];
        Pending.RemoveAt(index);
        callback(picture);
    }

    public static Picture Pixel(byte red) => new(1, 1, [red, 0, 0, 255]);
}
