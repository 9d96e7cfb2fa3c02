/*
 * Checks render textures without a graphics device: the pool of temporaries, supported formats,
 * constructor limits and the size a camera takes from its target. A temporary is taken with
 * GetTemporary and handed back with ReleaseTemporary, and the pool matches by description. The
 * headless host lives as long as the test instance and is disposed after it.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_pool_returns_a_released_texture_for_the_same_description_and_a_new_one_otherwise()
    {
        var description = new RenderTextureDescriptor(256, 128, 16, RenderTextureFormat.ARGB32);
        RenderTexture first = RenderTexture.GetTemporary(description);
        RenderTexture.ReleaseTemporary(first);

        // This takes the pooled texture out again, which is why the third request below finds none
        // to reuse.
        Assert.Same(first, RenderTexture.GetTemporary(description));
        // Differs from the first description in depth alone, 24 bits against 16, and that is
        // enough to miss the pool.
        RenderTexture other = RenderTexture.GetTemporary(256, 128, 24, RenderTextureFormat.ARGB32);
        Assert.NotSame(first, other);
        // Both taken: the same description again is a new texture.
        RenderTexture third = RenderTexture.GetTemporary(description);
        Assert.NotSame(first, third);
        Assert.Equal(description, third.Descriptor);
    }

    [Fact]
    public void Only_a_taken_temporary_goes_back_and_the_pool_stays_bounded()
    {
        var own = new RenderTexture(8, 8);
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(own));
        RenderTexture taken = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(taken);
        // A second release is refused; otherwise one texture could be pooled twice and handed to
        // two takers.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(taken));

        // No two sizes in the loop share a description, so five more textures are released than
        // the pool may hold.
        for (int size = 1; size <= RenderTexture.MaxPooled + 5; size++) RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(size, size));
        Assert.Equal(RenderTexture.MaxPooled, RenderTexture.PooledCount);
    }

    [Theory]
    [InlineData(RenderTextureFormat.Default, true)]
    [InlineData(RenderTextureFormat.ARGB32, true)]
    [InlineData(RenderTextureFormat.ARGBHalf, false)]
    public void Without_a_device_only_the_8_bit_colour_formats_are_supported(RenderTextureFormat format, bool supported) =>
        Assert.Equal(supported, RenderTexture.SupportsFormat(format));

    [Theory]
    [InlineData(0, 4, 24)]
    [InlineData(4, 4, 8)]
    public void A_texture_without_pixels_or_with_an_odd_depth_buffer_is_refused(int width, int height, int depth) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));

    [Fact]
    public void A_camera_drawing_into_a_texture_takes_its_size()
    {
        Camera camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(300, 100);
        // The aspect follows the target: 300 / 100 = 3.
        Assert.Equal((300, 100, 3f), (camera.PixelWidth, camera.PixelHeight, camera.Aspect));
        camera.targetTexture = null;
        Assert.Equal((Screen.Width, Screen.Height), (camera.PixelWidth, camera.PixelHeight));
    }
}
