/*
 * Lets a test see which lifecycle callbacks the platform delivers, and in what order. Each
 * override writes its line to Log first and only then runs its hook, where it has one, so a
 * callback is on record even when the hook throws. Recorders given the same list interleave their
 * lines in the order of delivery.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>A behaviour that writes every callback it receives, as "id.Callback", into a shared log.</summary>
public class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Id = "";
    public Action<Recorder>? OnAwakeDo, OnStartDo, OnUpdateDo, OnLateUpdateDo, OnDestroyDo;

    /// <summary>An inactive object with a recorder wired to log, then activated.</summary>
    public static Recorder Create(List<string> log, string id, Transform? parent = null,
        Action<Recorder>? awake = null, Action<Recorder>? update = null)
    {
        // Wiring comes before activation, so that Awake and OnEnable, which activation sets off,
        // already find the shared log, the id and the hooks in place.
        var obj = SceneObject.CreateInactive(id, parent);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Log = log;
        recorder.Id = id;
        recorder.OnAwakeDo = awake;
        recorder.OnUpdateDo = update;
        obj.SetActive(true);
        return recorder;
    }

    private void Write(string callback) => Log.Add($"{Id}.{callback}");

    protected override void Awake()
    {
        Write("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Write("LateUpdate");
        OnLateUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy()
    {
        Write("OnDestroy");
        OnDestroyDo?.Invoke(this);
    }
}
