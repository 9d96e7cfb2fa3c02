using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The walking distance to the hole over a course: a lattice of ground points grown outward from the
/// hole by breadth-first search, six directions per point, each step adding <see cref="edgeLength"/>.
/// A distance between lattice points is interpolated over the triangle a node makes with two of its
/// neighbours. A graph baked into the course file is only indexed at start; an empty one is built then.
/// </summary>
public partial class DistanceToHoleGraph : Behaviour
{
    /// <summary>The answer for a point outside the graph.</summary>
    public const float Outside = 10000f;

    /// <summary>Hits one ground probe keeps: triggers other than killzones are passed over.</summary>
    private const int ProbeHits = 16;

    public float worldSize = 80f;
    public float edgeLength = 1f;
    public float heightOffset = 0.2f;
    public float holeRadius = 0.5f;
    public float holeDetectionHeight = 5f;
    public float maxUpstep = 15f;
    public float maxDownstep = 15f;
    public int nodesCap = 4000;
    public Hole? hole;

    /// <summary>
    /// Layers the ground probes and sight lines see: all but the balls' (moving and resting), the
    /// guideline's and the walker's blockers, which are no ground and no obstacle to a rolling ball.
    /// </summary>
    public int probeMask = ~((1 << 13) | (1 << 19) | (1 << 20) | (1 << 21));
    public List<Node> nodes = [];

    /// <summary>Unit vectors at yaw 0, 60, ... 300 degrees from world forward.</summary>
    public readonly Vector3[] edgeOffsets = new Vector3[6];

    private readonly Queue<Node> nodeQueue = new();
    private readonly List<Node> nearby = [];
    private readonly RaycastHit[] hits = new RaycastHit[ProbeHits];
    private PointOctree<Node>? octree;

    /// <summary>One lattice point: its ground position, whether a ball may rest there, its links and its walking distance to the hole.</summary>
    public class Node
    {
        public int id;
        public Vector3 location;
        public bool reachable;
        public List<int> neighbors = [];
        public float distance;

        /// <summary>The distance of a reachable node; +infinity for one on a visible killzone.</summary>
        public float ReachableDist => reachable ? distance : float.PositiveInfinity;
    }

    protected override void Start()
    {
        if (nodes.Count == 0) Build();
        else Index();
    }

    /// <summary>Builds the graph over the collision world as it stands; empty (with an error line) without a hole.</summary>
    public void Build()
    {
        nodes.Clear();
        nodeQueue.Clear();
        octree = NewIndex();
        hole ??= FindHole();
        if (hole is null)
        {
            Log.Error("No hole on the level");
            return;
        }
        for (int i = 0; i < 6; i++) edgeOffsets[i] = Quat.Rotate(Quat.Euler(0f, 60f * i, 0f), Vector3.UnitZ);
        var first = new Node { id = 0, location = HoleGroundPoint(hole.Transform.Position), reachable = true, distance = 0f };
        AddNode(first);
        while (nodeQueue.Count > 0 && nodes.Count < nodesCap) Grow(nodeQueue.Dequeue());
        nodeQueue.Clear();
    }

    /// <summary>
    /// The walking distance from the point to the hole, interpolated over the first neighbour triangle
    /// around a node within three steps that holds the point; <see cref="Outside"/> when none does,
    /// +infinity when a corner that carries weight lies on a killzone.
    /// </summary>
    public float GetDistanceToHole(Vector3 point)
    {
        if (octree is null) Index();
        Vector3 q = XZ.V(point);
        nearby.Clear();
        octree!.GetNearby(q, 3f * edgeLength, nearby);
        foreach (Node n in nearby)
        {
            List<int> links = n.neighbors;
            for (int i = 0; i < links.Count; i++)
            {
                Node a = nodes[links[i]], b = nodes[links[(i + 1) % links.Count]];
                Vector3 w = XZ.Barycentric(q, n.location, a.location, b.location);
                if (w.X >= 0f && w.Y >= 0f && w.Z >= 0f) return Weighted(w.X, n) + Weighted(w.Y, a) + Weighted(w.Z, b);
            }
        }
        return Outside;
    }

    // A corner of weight 0 adds nothing, even when it is unreachable (0 x infinity would be NaN).
    private static float Weighted(float weight, Node node) => weight > 0f ? weight * node.ReachableDist : 0f;

    private PointOctree<Node> NewIndex() => new(worldSize, XZ.V(Transform.Position), 1f, static node => XZ.V(node.location));

    // A stored graph: every node into a fresh index at its ground position. Links outside the list are dropped.
    private void Index()
    {
        octree = NewIndex();
        for (int i = 0; i < nodes.Count; i++)
        {
            Node node = nodes[i];
            node.id = i;
            node.neighbors.RemoveAll(id => id < 0 || id >= nodes.Count);
            octree.Add(node);
        }
    }

    // The nearest hole up the hierarchy: among this object's children, then its parent's, and so on.
    private Hole? FindHole()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponentInChildren<Hole>() is { } found) return found;
        return null;
    }

    private Vector3 HoleGroundPoint(Vector3 at)
    {
        Vector3 from = at + new Vector3(0f, holeDetectionHeight, 0f);
        var half = new Vector3(holeRadius, 0.1f, holeRadius);
        int count = Physics.BoxCast(from, half, -Vector3.UnitY, hits, Quaternion.Identity, 2f * holeDetectionHeight, probeMask, QueryTriggerInteraction.Collide);
        return Ground(count, out RaycastHit hit) ? new Vector3(at.X, hit.Point.Y - 0.1f + heightOffset, at.Z) : at;
    }

    private void Grow(Node node)
    {
        foreach (Vector3 offset in edgeOffsets)
        {
            Vector3 from = node.location + offset * edgeLength + new Vector3(0f, maxUpstep, 0f);
            int count = Physics.RaycastAll(from, -Vector3.UnitY, hits, maxUpstep + maxDownstep, probeMask, QueryTriggerInteraction.Collide);
            if (!Ground(count, out RaycastHit hit)) continue;
            SceneObject ground = hit.Collider.SceneObject;
            if (ground.GetComponent<RobotBlocker>() is not null) continue;
            Vector3 candidate = hit.Point + new Vector3(0f, heightOffset, 0f);
            bool reachable = true;
            if (ground.GetComponent<Killzone>() is not null)
            {
                // A hidden killzone is no ground at all; a visible one is a place a ball is lost.
                if (ground.GetComponent<MeshRenderer>() is not { Enabled: true }) continue;
                candidate = new Vector3(candidate.X, node.location.Y, candidate.Z);
                reachable = false;
            }
            // Triggers (stars, pads, the cup's) stand in no ball's way.
            if (Physics.Raycast(node.location, candidate - node.location, out _, edgeLength, probeMask, QueryTriggerInteraction.Ignore)) continue;
            Link(node, candidate, reachable);
        }
    }

    private void Link(Node node, Vector3 candidate, bool reachable)
    {
        nearby.Clear();
        octree!.GetNearby(XZ.V(candidate), edgeLength * 0.2f, nearby);
        if (nearby.Count == 0)
        {
            var grown = new Node { id = nodes.Count, location = candidate, reachable = reachable, distance = node.distance + edgeLength };
            grown.neighbors.Add(node.id);
            node.neighbors.Add(grown.id);
            AddNode(grown);
        }
        else if (!node.neighbors.Contains(nearby[0].id)) node.neighbors.Add(nearby[0].id);
    }

    private void AddNode(Node node)
    {
        nodes.Add(node);
        octree!.Add(node);
        nodeQueue.Enqueue(node);
    }

    // The nearest hit that is ground: a solid collider or a killzone (a trigger, on a layer rays skip by
    // default, so the probe asks for that layer and for triggers and passes over the other triggers).
    // A collider the probe starts inside has no point to stand on.
    private bool Ground(int count, out RaycastHit ground)
    {
        for (int i = 0; i < count; i++)
        {
            Collider collider = hits[i].Collider;
            if (hits[i].Distance <= 0f) continue;
            if (!collider.IsTrigger || collider.SceneObject.GetComponent<Killzone>() is not null)
            {
                ground = hits[i];
                return true;
            }
        }
        ground = default;
        return false;
    }
}
