namespace MovraConnect;

/// <summary>
/// What records look up in the network manager: the loaded catalogues and the picture cache. Passed in
/// rather than reached through a static instance, so record operations run under tests with fakes.
/// </summary>
public interface IRecordServices
{
    /// <summary>The loaded exercise catalogue as (id, exercise) in catalogue order; null while it is not loaded.</summary>
    IReadOnlyList<(string id, Exercise exercise)>? Exercises { get; }

    /// <summary>The catalogue exercise with this id, or null (also while the catalogue is not loaded).</summary>
    Exercise? GetExercise(string id);

    /// <summary>The workout with this id, or null (also while the workouts are not loaded).</summary>
    Workout? GetWorkout(string id);

    /// <summary>The picture at <paramref name="url"/>, from the cache at once or after a download; null when it cannot be had.</summary>
    void GetImage(string url, Action<Picture?> callback);
}
