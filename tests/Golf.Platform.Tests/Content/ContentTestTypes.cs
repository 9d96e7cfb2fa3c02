using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

// Types that the test files name. Their names are unique in the test assembly, as file type names must be.

/// <summary>Writes its callbacks, as "label.Callback", into one log that a test reads.</summary>
public class FileProbe : Behaviour
{
    public static readonly List<string> Calls = [];

    public string label = "";
    public FileProbe? peer;

    private void Write(string callback) => Calls.Add($"{label}.{callback}");

    protected override void Awake() => Write(peer is null ? "Awake" : $"Awake(peer {peer.label})");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}

/// <summary>Refers to parts of its own template.</summary>
public class PartLink : Behaviour
{
    public SceneObject? target;
    public Transform? targetTransform;
    public PartLink? other;
    public List<SceneObject> parts = [];
    public List<int> counts = [];
    public AnimationCurve? curve;
    public TerrainTuning? tuning;
    public SerializedEvent? onHit;
    public int hits;

    public void Hit() => hits++;
}

/// <summary>A plain shared data object.</summary>
public class TerrainTuning
{
    public float damping = 1f;
    public AnimationCurve? dampingBySpeed;
}

/// <summary>A data object on the platform's base.</summary>
public class SharedSignal : DataAsset
{
    public int raised;
    public bool loaded;

    public void Raise() => raised++;

    protected override void OnLoaded() => loaded = true;
}

/// <summary>A data object that refers to another one.</summary>
public class ChainedData
{
    public ChainedData? next;
}

public enum SurfaceKind
{
    Grass,
    Sand,
    Ice,
}

[Flags]
public enum SurfaceFlags
{
    None = 0,
    Slippery = 1,
    Bouncy = 2,
}

public struct SpinPair
{
    public float top;
    public float back;
}

public class WindSettings
{
    public float strength = 1f;
    public Vector3 direction = Vector3.UnitZ;
}

public class GustSettings : WindSettings
{
    public float period;
}

/// <summary>A field of every kind a file can set.</summary>
public class AllKinds : Component
{
    public int integer;
    public long big;
    public byte small;
    public float single;
    public double precise;
    public bool flag;
    public string text = "";
    public string? nothing = "default";
    public SurfaceKind surface;
    public SurfaceFlags surfaceFlags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turned;
    public Quaternion raw;
    public Color tint;
    public Color fill;
    public Guid persistentId;
    public AnimationCurve? curve;
    public List<string> names = [];
    public float[] weights = [];
    public SpinPair spin;
    public WindSettings wind = new();
    public List<WindSettings> winds = [];
    public SerializedEvent<int> scored = new();
    public SharedSignal? signal;
    public Template? spawn;
    public int keptDefault = 42;

    public readonly int fixedValue = 7;

    public int lastScore;

    public void Score(int points) => lastScore = points;
}

/// <summary>A component whose construction fails.</summary>
public class BrokenOnCreate : Component
{
    public BrokenOnCreate() => throw new InvalidOperationException("cannot be made");
}
