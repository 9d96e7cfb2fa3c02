using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// A handle on the shared scene services that screens reach through <see cref="instance"/>: the
/// sound player, the shared sprites, install attribution, the UI camera and the root canvas. The
/// first one created is the instance; a later one does not replace it. It also tells the server when
/// the app is paused and resumed.
/// </summary>
public sealed class GlobalManager : Behaviour
{
    public static GlobalManager? instance;

    public SoundManager? soundManager;
    public SpriteController? spriteController;
    public ParticlesController? particleController;
    public AppsFlyerAnalytics? appsFlyer;

    /// <summary>The mail bridge (the support mail with the session logs).</summary>
    public SharingManager? sharingManager;

    private Camera? uiCamera;
    private CanvasScaler? canvasScaler;
    private RectTransform? canvasRect;

    /// <summary>The camera of the object named "UICamera", cached.</summary>
    public Camera? UICamera
    {
        get
        {
            if (!IsPresent(uiCamera)) uiCamera = SceneManager.FindByName(Canvas.UICameraName)?.GetComponent<Camera>();
            return uiCamera;
        }
    }

    /// <summary>The canvas scaler of the object named "Canvas", cached.</summary>
    public CanvasScaler? CanvasScaler
    {
        get
        {
            if (!IsPresent(canvasScaler)) canvasScaler = SceneManager.FindByName("Canvas")?.GetComponent<CanvasScaler>();
            return canvasScaler;
        }
    }

    /// <summary>The rectangle of the object named "Canvas", cached.</summary>
    public RectTransform? CanvasRect
    {
        get
        {
            if (!IsPresent(canvasRect)) canvasRect = SceneManager.FindByName("Canvas")?.Transform as RectTransform;
            return canvasRect;
        }
    }

    protected override void Awake()
    {
        if (instance is null || !IsPresent(instance)) instance = this;
    }

    /// <summary>number rounded down to precision decimal places.</summary>
    public static double Floor(double number, int precision) => Math.Floor(number * Math.Pow(10, precision)) / Math.Pow(10, precision);

    /// <summary>number rounded up to precision decimal places.</summary>
    public static double Ceil(double number, int precision) => Math.Ceiling(number * Math.Pow(10, precision)) / Math.Pow(10, precision);

    protected override void OnApplicationPause(bool paused)
    {
        if (MessageCodeMap.isInitialized && ConnectionHandler.instance is { IsInitialized: true } handler)
            handler.SendNotification(new ApplicationPause { IsPaused = paused });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
