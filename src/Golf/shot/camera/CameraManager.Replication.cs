using System.Numerics;

namespace Golf;

public partial class CameraManager
{
    /// <summary>The camera's pose on the owner's client, sent every frame of its turn; a late one is dropped.</summary>
    public class CameraReplicationSnapshot : BaseReplicationSnapshot
    {
        public Vector3 location;
        public Vector3 pivot;
        public Quaternion rotation;

        public override bool CanBeSkipped => true;
    }
}
