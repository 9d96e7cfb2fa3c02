using Golf.Platform;

namespace Golf;

/// <summary>Chooses one of two pull-input variants and puts it into the "Managers" scene.</summary>
public sealed class ABTestsManager : Behaviour
{
    public bool versionA = true;
    public Template? pullInputA;
    public Template? pullInputB;

    /// <summary>The variant made, or null when its template is not set or "Managers" is not loaded.</summary>
    public SceneObject? LoadPullInput()
    {
        Template? chosen = versionA ? pullInputA : pullInputB;
        if (chosen is null || SceneManager.GetSceneByName(LevelManager.MANAGERS_SCENE_NAME) is not { IsLoaded: true } managers)
        {
            Log.Warning($"{nameof(ABTestsManager)}: no pull input {(versionA ? "A" : "B")} to load into {LevelManager.MANAGERS_SCENE_NAME}");
            return null;
        }
        SceneObject input = chosen.Instantiate();
        SceneManager.MoveObjectToScene(input, managers);
        return input;
    }
}
