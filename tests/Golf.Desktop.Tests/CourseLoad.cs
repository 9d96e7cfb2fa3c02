namespace Golf.Desktop.Tests;

/// <summary>
/// Managers and a course loaded through the level manager, as a match loads them, polled once a
/// frame from a window test's script.
/// </summary>
internal sealed class CourseLoad(string courseName)
{
    private LevelManager.LevelAsyncLoad? managers, course;

    /// <summary>Why a scene did not load, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>True once both scenes are loaded and the level has started; false while loading or after a failure.</summary>
    public bool Loaded()
    {
        if (Error is not null || LevelManager.Instance is not { } levels) return false;
        managers ??= levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        if (!managers.IsLoaded) return Failed(managers, "Managers");
        course ??= levels.LoadLevelFromWhatever(courseName);
        if (!course.IsLoaded) return Failed(course, courseName);
        levels.OnLevelLoaded();
        return true;
    }

    private bool Failed(LevelManager.LevelAsyncLoad load, string name)
    {
        if (load.HasFailed) Error = $"{name} did not load: {load.Error}";
        return false;
    }
}
