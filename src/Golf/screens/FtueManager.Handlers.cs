namespace Golf;

public static partial class FtueManager
{
    /// <summary>One tutorial step's gates; the base answers as a normal game does.</summary>
    public class BaseFtueHandler
    {
        /// <summary>Whether two fingers may zoom and turn the match camera.</summary>
        public virtual bool IsCamRotationEnabled => true;
    }

    /// <summary>The first solo level: the lesson of the shot, where the camera holds its zoom and heading.</summary>
    public class FirstShot : BaseFtueHandler
    {
        public override bool IsCamRotationEnabled => false;
    }

    /// <summary>After the tutorial, and before it is set up.</summary>
    public class Finished : BaseFtueHandler;
}
