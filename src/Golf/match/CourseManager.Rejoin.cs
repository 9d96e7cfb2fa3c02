using System.Numerics;

namespace Golf;

public partial class CourseManager
{
    /// <summary>A rejoining client asks the client on turn for the course's state; played at once.</summary>
    public class RejoinRequestSnapshot : BaseReplicationSnapshot
    {
        public override bool TimeSynced => true;
    }

    /// <summary>
    /// The course's state for a rejoining client: the balls, the camera and the objects gone. It
    /// replaces everything buffered before it and is played at once.
    /// </summary>
    public class RejoinSnapshot : BaseReplicationSnapshot
    {
        public int BallId;
        public Vector3 BallPosition;
        public long BallReplicationId;
        public CameraManager.CameraReplicationSnapshot? camera;
        public long CurrenPlrId;
        public List<Guid>? DestroyedObjects;
        public Vector3 OpponentBallPosition;
        public long OpponentBallReplicationId;

        public override bool TimeSynced => true;
    }
}
