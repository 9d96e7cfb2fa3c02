using Golf.Platform;

namespace Golf;

/// <summary>
/// The data asset at <see cref="RESOURCE_PATH"/> listing the templates both clients name by their
/// place in it (the ball's one-shot effects); a match's <see cref="Replication"/> starts from it.
/// </summary>
public sealed class ReplicatedTemplates : DataAsset
{
    public const string RESOURCE_PATH = "System/ReplicatedTemplates";

    public List<Template> templates = [];
}
