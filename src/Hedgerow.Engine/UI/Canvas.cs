using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>Where a canvas lives: fitted to the screen, or placed in the world like any object.</summary>
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}

/// <summary>
/// The root of a UI. A screen-space canvas's rectangle is the whole screen divided by the scale factor, and its world
/// coordinates are screen pixels (bottom-left origin, y up). A world-space canvas keeps its own transform: its
/// rectangle (its size, in canvas units) stands at its world position, each unit as many metres as its lossy scale,
/// and it is drawn facing the camera it is seen through (<see cref="WorldCamera"/>, else the main camera), smaller
/// with distance; hidden behind that camera and beyond its far plane. World-space canvases draw under the
/// screen-space ones, the farthest first. Screen-space canvases draw in ascending <see cref="SortingOrder"/>, then in
/// the order they were created; inside a canvas, parents before children and children in index order, so later
/// siblings are on top. A canvas below another canvas's object acts as a plain rectangle of that one.
/// </summary>
public sealed class Canvas : Component
{
    private static int _nextCreation;
    private int _screenWidth;
    private int _screenHeight;
    private float _scaleFactor = 1f;

    public int SortingOrder { get; set; }

    /// <summary>
    /// Screen space by default. Set world space before placing the canvas: a screen-space canvas moves itself onto
    /// the screen when it wakes and whenever the screen changes.
    /// </summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The camera a world-space canvas is drawn for; without one, the main camera.</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    internal int CreationIndex { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => _scaleFactor;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>True when this canvas is not inside another canvas's hierarchy.</summary>
    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>(true) == null;

    protected internal override void Awake()
    {
        CreationIndex = Interlocked.Increment(ref _nextCreation);
        RectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        CanvasRegistry.For(App).Add(this);
        var input = Input.Input.Of(App);
        ApplyScreen(input?.ScreenWidth ?? 1280, input?.ScreenHeight ?? 720, force: true);
    }

    protected internal override void OnDestroy() => CanvasRegistry.For(App).Remove(this);

    /// <summary>
    /// Fits the canvas to a screen of the given size: scale from the scaler (if any), rectangle, and every child's
    /// layout. Cheap when nothing changed.
    /// </summary>
    public void ApplyScreen(int width, int height, bool force = false)
    {
        if (!IsRootCanvas || IsWorldSpace) return;
        // A canvas made while a scene is being built is fitted before its Awake has run.
        RectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        float scale = GameObject.GetComponent<CanvasScaler>()?.ComputeScaleFactor(width, height) ?? 1f;
        if (!force && width == _screenWidth && height == _screenHeight && scale == _scaleFactor) return;
        _screenWidth = width;
        _screenHeight = height;
        _scaleFactor = scale;
        var rt = RectTransform;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, 0f);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width / scale, height / scale));
        Transform.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, 0f);
        rt.RelayoutChildren();
    }

    public int ScreenWidth => _screenWidth;
    public int ScreenHeight => _screenHeight;
}
