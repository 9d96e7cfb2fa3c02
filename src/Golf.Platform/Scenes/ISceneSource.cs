using System.Collections;

namespace Golf.Platform;

/// <summary>
/// Where <see cref="SceneManager"/> gets scene content from: scene files, downloaded levels, or
/// scenes built in code.
/// </summary>
public interface ISceneSource
{
    /// <summary>Whether this source can build the scene named sceneName.</summary>
    bool Contains(string sceneName);

    /// <summary>
    /// Builds the content of sceneName into scene, one slice of work per step: the runtime advances
    /// the iterator once per frame and reads each yielded value as the build's progress (a float or
    /// double in 0..1; anything else keeps the last progress). Create the objects with
    /// <c>new SceneObject(name, scene)</c> (roots) or under those roots: nothing in the scene wakes
    /// until the build has ended. A thrown exception fails the load, and everything already built
    /// is discarded without callbacks; the message should name the file and the object path.
    /// </summary>
    IEnumerator Build(string sceneName, Scene scene);
}
