using Golf.Platform;

namespace Golf.Tests;

/// <summary>Every picture the shipped configuration names for chests, clubs, balls, arenas and the offers' home-view icons is a sprite we ship.</summary>
public sealed class EconomyArtTests
{
    public static TheoryData<string> Paths()
    {
        Model model = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (ChestTypeModel type in model.chestTypes!.Values)
        {
            paths.Add(type.icon);
            paths.Add(type.texture);
        }
        foreach (GearModel club in model.gear!.Values) paths.Add(club.icon);
        foreach (BallLevelModel ball in model.ballLevels!.Values) paths.Add(ball.icon);
        // The home view and the arena cards show a "_PRO" arena's plain art under a ribbon.
        foreach (RoomModel room in model.rooms!.Values) paths.Add(room.image.Replace(HomeScreenView.ProSuffix, "", StringComparison.Ordinal));
        foreach (OfferGroupModel group in model.offerGroups!.Values) paths.Add(group.mainScreenIcon);
        var data = new TheoryData<string>();
        foreach (string path in paths) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_configured_picture_loads_as_a_drawn_sprite(string path)
    {
        Sprite sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite.texture);
        Assert.True(sprite.texture!.Width > 0 && sprite.texture.Height > 0, path);
    }
}
