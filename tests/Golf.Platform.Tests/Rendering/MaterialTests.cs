/*
 * Checks the value store of Material and the size limits of Texture2D, neither of which needs a
 * host. Values are kept apart by kind and found by exact name, and a clone must hold its own set
 * of them.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class MaterialTests
{
    /// <summary>
    /// 50000 * 50000 is 2,500,000,000, which as a 32-bit int becomes -1,794,967,296. The size check
    /// therefore has to work in a wider type or on the sides themselves.
    /// </summary>
    [Theory]
    [InlineData(65536, 65536)] // the pixel count wraps to 0 in 32 bits
    [InlineData(50000, 50000)] // wraps to a negative count
    [InlineData(0, 4)]
    public void A_texture_too_large_to_hold_or_empty_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
    }

    [Fact]
    public void Named_values_are_set_replaced_and_read_by_kind()
    {
        var material = new Material(Color.Green);
        var texture = new Texture2D(2, 2, "dots");
        material.SetFloat("_Radius", 1.5f);
        material.SetFloat("_Radius", 2.5f);
        material.SetColor("_Tint", Color.Red);
        material.SetVector("_Wind", new Vector4(1f, 2f, 3f, 4f));
        material.SetTexture("_Main", texture);

        Assert.Equal(2.5f, material.GetFloat("_Radius"));
        // Setting a name twice must replace its entry, not add a second one.
        Assert.Single(material.floats);
        Assert.Equal(Color.Red, material.GetColor("_Tint"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Wind"));
        Assert.Same(texture, material.GetTexture("_Main"));
        Assert.True(material.HasFloat("_Radius") && material.HasColor("_Tint") && material.HasVector("_Wind") && material.HasTexture("_Main"));
        // Kinds are separate, names exact.
        Assert.False(material.HasFloat("_Tint") || material.HasFloat("_radius"));
        // Reading an unknown name yields the default of its kind instead of throwing; the Has
        // methods tell a stored zero from a missing value.
        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.Equal(default, material.GetColor("_Missing"));
        Assert.Null(material.GetTexture("_Missing"));
    }

    [Fact]
    public void A_clone_changes_alone()
    {
        var shared = new Material(Color.Blue, "Water");
        shared.SetFloat("_Radius", 1f);
        Material own = shared.Clone();
        own.SetFloat("_Radius", 3f);
        // A name added after cloning would show up in the original if the two shared one
        // dictionary.
        own.SetFloat("_Extra", 1f);
        own.color = Color.Red;
        Assert.Equal(1f, shared.GetFloat("_Radius"));
        Assert.False(shared.HasFloat("_Extra"));
        Assert.Equal(Color.Blue, shared.color);
        Assert.Equal("Water", own.shader);
    }
}
