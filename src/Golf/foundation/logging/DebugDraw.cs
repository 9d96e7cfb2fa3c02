using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The entry points through which every subsystem logs coloured debug messages and asks for debug
/// shapes. The on-screen side is inert: entries and shapes are built but never shown, so the only
/// effect of a log entry point is its line in the engine log (and from there the session log). The
/// log entry points may be called from any thread.
/// </summary>
public partial class DebugDraw : Behaviour
{
    /// <summary>The component found or created last.</summary>
    public static DebugDraw? instance;

    /// <summary>Radius of the debug cursor (a scene may set it).</summary>
    public float cursorRadius = 1f;

    /// <summary>The shapes to draw; nothing adds to it, since the on-screen side is off.</summary>
    public readonly FastArray<DrawPrimitive> primitives = new(200);

    /// <summary>The component, searched for in the loaded scenes when there is none; null (with an error) when no scene has one.</summary>
    public static DebugDraw? Instance
    {
        get
        {
            if (EngineObject.IsPresent(instance)) return instance;
            instance = SceneManager.FindObjectOfType<DebugDraw>();
            if (instance is null) Platform.Log.Error("Missing debug draw.");
            return instance;
        }
    }

    /// <summary>The position of the instance's object.</summary>
    public static Vector3 CursorLoc => Required.Transform.Position;

    public static float CursorRadius => Required.cursorRadius;

    private static DebugDraw Required =>
        Instance ?? throw new InvalidOperationException("No debug draw in the loaded scenes");

    protected override void Awake() => instance = this;

    public static readonly Color OkColor = Color.Green;
    public static readonly Color WarningColor = Color.Yellow;
    public static readonly Color ErrorColor = Color.Red;

    /// <summary>A green entry; the text as a plain log line.</summary>
    public static void LogOk(string text, int side, float duration)
    {
        Add(Log(text, OkColor, side, duration));
        Platform.Log.Info(text);
    }

    public static void LogOkFormat(string format, int side, float duration, params object?[] args) =>
        LogOk(string.Format(CultureInfo.CurrentCulture, format, args), side, duration);

    /// <summary>A green entry prefixed with the seconds since start-up; only the text goes to the log.</summary>
    public static void LogOkTime(string text, int side, float duration)
    {
        string stamped = Time.RealtimeSinceStartup.ToString("F2", CultureInfo.CurrentCulture) + ":: " + text;
        Add(Log(stamped, OkColor, side, duration));
        Platform.Log.Info(text);
    }

    /// <summary>A yellow entry; the text as a warning.</summary>
    public static void LogWarning(string text, int side, float duration)
    {
        Add(Log(text, WarningColor, side, duration));
        Platform.Log.Warning(text);
    }

    public static void LogWarningFormat(string format, int side, float duration, params object?[] args) =>
        LogWarning(string.Format(CultureInfo.CurrentCulture, format, args), side, duration);

    /// <summary>A red entry; the text as an error.</summary>
    public static void LogError(string text, int side, float duration)
    {
        Add(Log(text, ErrorColor, side, duration));
        Platform.Log.Error(text);
    }

    public static void LogErrorFormat(string format, int side, float duration, params object?[] args) =>
        LogError(string.Format(CultureInfo.CurrentCulture, format, args), side, duration);

    /// <summary>A yellow entry that flashes in flashColor at flashFrequency; the text as a plain log line.</summary>
    public static void LogFlash(string text, Color flashColor, float flashFrequency, int side, float duration)
    {
        DebugLog entry = Log(text, WarningColor, side, duration);
        entry.flashColor = flashColor;
        entry.flashFrequency = flashFrequency;
        Add(entry);
        Platform.Log.Info(text);
    }

    /// <summary>A new on-screen entry holding the text, colour and side; nothing is logged.</summary>
    public static DebugLog Log(string text, Color color, int side, float duration) =>
        new() { text = text, color = color, side = side, duration = duration };

    public static void Line(Vector3 begin, Vector3 end, Color color, float duration) { }

    public static void Sphere(Vector3 center, float radius, Color color, float duration) { }

    public static void Circle(Vector3 center, Vector3 up, Vector3 forward, float radius, Color color, float duration) { }

    public static void Label(Vector3 location, string text, Color color, float duration) { }

    public static void Histogram(int[] histogram, Vector2 position, Vector2 size, Color color, float duration) { }

    // Where an entry would be stamped with its start time and added to the primitives: the on-screen
    // side is off, so nothing is kept.
    private static void Add(DrawPrimitive primitive) { }
}
