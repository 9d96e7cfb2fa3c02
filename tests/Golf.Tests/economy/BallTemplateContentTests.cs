using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Every ball level of our configuration names a ball template that loads, builds a playable ball of
/// its own name, and is in the list of templates both clients name by place.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallTemplateContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> BallPaths()
    {
        Model model = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        var paths = new TheoryData<string>();
        foreach (string path in model.ballLevels!.Values.Select(level => level.path).Distinct()) paths.Add(path);
        return paths;
    }

    [Theory]
    [MemberData(nameof(BallPaths))]
    public void A_ball_level_s_template_builds_a_ball_that_both_clients_can_name(string path)
    {
        Template template = Resources.Load<Template>(path);
        SceneObject ball = template.Instantiate();
        Assert.NotNull(ball.GetComponent<BallMovementControl>());
        Assert.NotNull(ball.GetComponent<ReplicatedObject>());

        List<Template> shared = Resources.Load<ReplicatedTemplates>(ReplicatedTemplates.RESOURCE_PATH).templates;
        Assert.Single(shared, listed => listed.Name == template.Name);
    }
}
