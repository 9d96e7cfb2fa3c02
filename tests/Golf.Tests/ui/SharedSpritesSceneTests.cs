using Golf.Platform;

namespace Golf.Tests;

/// <summary>The first scene's shared sprites: every slot filled, a plaque per score, a look per rarity.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SharedSpritesSceneTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("golf-sprites-").FullName;
    private readonly HeadlessHost host;

    public SharedSpritesSceneTests()
    {
        AppDataFolder.Override(data); // the scene's session log goes there, not to the user's folder
        host = new HeadlessHost(new SceneFileSource());
    }

    public void Dispose()
    {
        host.Dispose();
        QuitManager.isQuitting = false; // the scene's quit manager heard this runtime quit; the process goes on
        AllSingletons.DisposeAll();
        AppDataFolder.Override(null);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // the log writer may still hold its file for a moment: a temporary folder left behind
        }
    }

    [Fact]
    public void The_first_scene_carries_every_shared_sprite_a_plaque_per_score_and_each_rarity()
    {
        var load = SceneManager.LoadSceneAsync("Initial");
        Assert.True(host.RunUntil(() => load.IsDone, 20));
        SpriteController sprites = SceneLookup.Find<SpriteController>()!;
        Assert.NotNull(sprites);

        var slots = typeof(SpriteController).GetFields()
            .Where(f => f.FieldType == typeof(Sprite) || f.FieldType == typeof(Material)).ToList();
        Assert.Equal(17, slots.Count); // 14 sprites, 3 materials
        Assert.All(slots, f => Assert.True(f.GetValue(sprites) is not null, f.Name));

        var plaques = new HashSet<Sprite>();
        for (int d = SpriteController.LowestPar; d <= SpriteController.HighestPar; d++) plaques.Add(sprites.GetPlaque(9 + d, 9)!);
        plaques.Add(sprites.GetPlaque(0, 4)!);
        Assert.Equal(11, plaques.Count);
        Assert.All(plaques, p => Assert.NotNull(p.texture));

        foreach (EGearRarity rarity in Enum.GetValues<EGearRarity>())
        {
            SpriteController.RarityDesc desc = sprites.GetRarity(rarity)!;
            Assert.NotNull(desc.bar);
            Assert.NotNull(desc.levelIcon);
            Assert.NotNull(desc.material);
        }
        Assert.Equal(1f, sprites.greyScaleMaterial!.GetFloat("_GrayScale"));
    }
}
