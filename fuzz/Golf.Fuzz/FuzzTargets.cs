/*
 * Holds one shared instance of each target, which Program lists and looks up by the name given on
 * the command line.
 */
namespace Golf.Fuzz;

/// <summary>Every target, by name.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new FrameDecoderTarget(),
        new UpgradeRequestTarget(),
        new UpgradeReplyTarget(),
        new MessageCodecTarget(),
        new SnapshotBatchTarget(),
        new JsonTreeTarget(),
        new TypedJsonTarget(),
        new ModelTarget(),
        new SceneFileTarget(),
        new SettingsFileTarget(),
        new LevelValidationTarget(),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; on null, Program prints its usage and returns 2.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
