/*
 * Sets each tutorial step, and 42 as a value that names none, then checks that the current handler
 * blocks camera rotation for FirstShot only; the step is static, so Dispose puts it back to None
 * for the tests that follow.
 */
namespace Golf.Tests;

/// <summary>The tutorial step's handler and its camera gate.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class FtueManagerTests : IDisposable
{
    public void Dispose() => FtueManager.step = FtueManager.Step.None;

    [Theory]
    [InlineData(FtueManager.Step.None, true)]
    [InlineData(FtueManager.Step.FirstShot, false)]
    [InlineData(FtueManager.Step.BallAndBuffSelection, true)]
    [InlineData(FtueManager.Step.DummyGame, true)]
    [InlineData(FtueManager.Step.ChestTutorial, true)]
    [InlineData(FtueManager.Step.Finished, true)]
    [InlineData((FtueManager.Step)42, true)]
    public void Only_the_first_shot_lesson_keeps_two_fingers_off_the_camera(FtueManager.Step step, bool allowed)
    {
        FtueManager.step = step;
        Assert.NotNull(FtueManager.Current);
        Assert.Equal(allowed, FtueManager.Current.IsCamRotationEnabled);
    }
}
