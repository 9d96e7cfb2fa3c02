/*
 * Starts the first scene and checks that the sprite controller found in it is fully wired.
 * Reflection gathers its public sprite and material fields, so an added field changes the expected
 * count of 17, and lookups by score and by rarity are checked for missing artwork.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The first scene's shared sprites: every slot filled, a plaque per score, a look per rarity.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SharedSpritesSceneTests : IDisposable
{
    private readonly FirstSceneRuntime scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_first_scene_carries_every_shared_sprite_a_plaque_per_score_and_each_rarity()
    {
        SpriteController sprites = SceneLookup.Find<SpriteController>()!;
        Assert.NotNull(sprites);

        var slots = typeof(SpriteController).GetFields()
            .Where(f => f.FieldType == typeof(Sprite) || f.FieldType == typeof(Material)).ToList();
        Assert.Equal(17, slots.Count); // 14 sprites, 3 materials
        Assert.All(slots, f => Assert.True(f.GetValue(sprites) is not null, f.Name));

        // A set keeps one entry per sprite, so the count of 11 below is of different plaques.
        var plaques = new HashSet<Sprite>();
        for (int d = SpriteController.LowestPar; d <= SpriteController.HighestPar; d++) plaques.Add(sprites.GetPlaque(9 + d, 9)!);
        plaques.Add(sprites.GetPlaque(0, 4)!);
        Assert.Equal(11, plaques.Count);
        Assert.All(plaques, p => Assert.NotNull(p.texture));

        // Walks the enum itself, so a newly added rarity is covered without a change here.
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
