/*
 * Brings the demo scene to life with components the engine calls every frame and a set of particle
 * factories. EffectsDirector keeps the timing: it builds a fresh, self-removing object for each
 * explosion through DemoEffects, but re-emits from the muzzle and impact systems assigned to it.
 * GrassField draws nothing until it has a mesh, a material and a call to Scatter. OrbitCamera
 * works in LateUpdate from its own angle, radius and height, and DemoGrade supplies the material
 * for the final picture.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Demo;

/// <summary>
/// Circles the camera around a point, always looking at it. It drifts round by itself; the player turns it with
/// "Horizontal" (A/D, arrows or the on-screen stick), zooms with "Vertical" and the wheel, drags it with the left
/// mouse button on open ground, or right-clicks to capture the mouse and turn it with "Mouse X"/"Mouse Y" (Escape
/// lets the mouse go).
/// </summary>
public sealed class OrbitCamera : Component
{
    /// <summary>
    /// Applied only when the player's input changes the radius or height; a value set through the
    /// properties is used as it is until then.
    /// </summary>
    private const float MinRadius = 6f, MaxRadius = 30f;
    private const float MinHeight = 1.5f, MaxHeight = 18f;
    /// <summary>
    /// True from a left press on open ground until the button is up.
    /// </summary>
    private bool _dragging;
    /// <summary>
    /// Starts well past the three seconds at which the drift reaches full speed, so the camera is
    /// already turning in the first frame.
    /// </summary>
    private float _idleSeconds = 10f;

    public Vector3 Target { get; set; } = new(0, 1.2f, 0);
    /// <summary>
    /// Horizontal distance from Target, with Height measured up from Target and not from the
    /// ground. The defaults put the camera at y = 1.2 + 6 = 7.2, about 17.1 from the point it looks
    /// at.
    /// </summary>
    public float Radius { get; set; } = 16f;
    public float Height { get; set; } = 6f;
    public float DegreesPerSecond { get; set; } = 12f;
    /// <summary>
    /// In degrees, with 0 on the +Z side of Target. It may grow without limit, as it is used only
    /// through sine and cosine.
    /// </summary>
    public float Angle { get; set; } = 200f;

    /// <summary>Keep turning slowly while nobody steers.</summary>
    public bool AutoOrbit { get; set; } = true;

    /// <summary>Degrees per second at full "Horizontal".</summary>
    public float SteerSpeed { get; set; } = 70f;

    /// <summary>
    /// Uses unscaled time, so steering and drift keep their pace when the game's time scale
    /// changes.
    /// </summary>
    protected override void LateUpdate()
    {
        float dt = App.Time.UnscaledDeltaTime;
        var input = Input.Of(App);
        bool steered = false;
        if (input != null)
        {
            if (input.GetMouseButtonDown(1)) input.CursorCaptured = true;
            float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
            if (h != 0f || v != 0f)
            {
                // Axes are held states, so they are multiplied by the frame time: full "Vertical"
                // for 0.1 s brings a radius of 16 down to 15.
                Angle -= h * SteerSpeed * dt;
                Radius = Math.Clamp(Radius - v * 10f * dt, MinRadius, MaxRadius);
                steered = true;
            }
            // Scroll is an amount per frame, not a rate, so no frame time is applied: one unit
            // moves the camera 1.5 closer.
            float wheel = input.MouseScrollDelta.Y;
            if (wheel != 0f && !OverUi(input))
            {
                Radius = Math.Clamp(Radius - wheel * 1.5f, MinRadius, MaxRadius);
                steered = true;
            }
            // Degrees to turn this frame. Mouse travel is already a distance, so it isn't scaled
            // by frame time either. A drag of 100 across turns the view by 30 degrees; 100 along
            // the vertical gives 30, which the 0.1 below makes a height change of 3.
            Vector2 turn = Vector2.Zero;
            if (input.CursorCaptured) turn = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")) * 3f;
            else
            {
                // A drag that starts on the UI belongs to the UI (sliders, the stick, the list).
                if (input.GetMouseButtonDown(0)) _dragging = !OverUi(input);
                // Comes after the press test, so a press and release within one frame can't leave
                // the drag switched on.
                if (!input.GetMouseButton(0)) _dragging = false;
                if (_dragging) turn = input.MouseDelta * 0.3f;
            }
            if (turn != Vector2.Zero)
            {
                Angle += turn.X;
                Height = Math.Clamp(Height - turn.Y * 0.1f, MinHeight, MaxHeight);
                steered = true;
            }
        }
        // Any steering restarts this clock. The drift factor below is 0 up to 2 s, a half at 2.5 s
        // (6 degrees per second by default) and full from 3 s on.
        _idleSeconds = steered ? 0f : _idleSeconds + dt;
        // Take up the drift again gently once the player lets go.
        if (AutoOrbit) Angle += DegreesPerSecond * dt * Math.Clamp(_idleSeconds - 2f, 0f, 1f);
        float a = Angle * Mathf.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }

    /// <summary>
    /// Asks both UI systems, the event system first. The mouse position is flipped vertically for
    /// the window test: on a screen 720 high, y = 700 is tested as 20.
    /// </summary>
    private bool OverUi(Input input)
    {
        var events = EventSystem.Of(App);
        if (events != null && events.IsPointerOverGameObject()) return true;
        var p = input.MousePosition;
        return ImGuiLike.For(App).IsOverWindow(new Vector2(p.X, input.ScreenHeight - p.Y));
    }
}

/// <summary>Submits a field of grass tufts as one instanced draw each frame.</summary>
public sealed class GrassField : Component
{
    private Matrix4x4[] _matrices = Array.Empty<Matrix4x4>();
    public Mesh? Tuft { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// Replaces the whole field with tufts in a disc around the origin at y = 0; this object's own
    /// Transform is not applied. A seed gives the same field again only while the random draws stay
    /// in the same order: angle, distance, height, then facing.
    /// </summary>
    public void Scatter(int count, float radius, int seed)
    {
        var rng = new Random(seed);
        _matrices = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            // The square root spreads the tufts evenly over the area. A draw of 0.25 lands at half
            // the radius, and the inner half of the radius holds a quarter of the disc; without
            // the root the tufts would crowd the centre.
            float r = MathF.Sqrt((float)rng.NextDouble()) * radius;
            float h = 0.5f + (float)rng.NextDouble() * 0.7f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Row-vector order: scale, then spin in place, then move. With the translation first,
            // the scale and spin would also shift the tuft's position in the field.
            _matrices[i] = Matrix4x4.CreateScale(0.7f, h, 0.7f) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(p);
        }
    }

    protected override void Update()
    {
        if (Tuft == null || Material == null || _matrices.Length == 0) return;
        RenderWorld.Of(App).Instanced.DrawMeshInstanced(Tuft, Material, _matrices, castShadows: ShadowCastingMode.Off);
    }
}

/// <summary>Explosions at random spots and a gun firing short muzzle-flash bursts; the player can add to both.</summary>
public sealed class EffectsDirector : Component
{
    /// <summary>
    /// Both deadlines are in game-time seconds. The first explosion waits 0.6 s, while the gun's
    /// deadline of zero lets it fire in the first update.
    /// </summary>
    private float _nextExplosion = 0.6f;
    private float _nextShot;
    private Vector3 _lastExplosion;
    public ParticleSystem? MuzzleFlash { get; set; }
    public ParticleSystem? Impact { get; set; }
    /// <summary>
    /// Sets the spread of the blasts around the scene's origin, not around the camera. At 9 they
    /// fall 1 to 5.4 ahead along the view direction and up to 4.5 to either side.
    /// </summary>
    public float Area { get; set; } = 9f;

    protected override void Update()
    {
        float t = App.Time.GameTime;
        var input = Input.Of(App);
        // "Jump" (Space or the on-screen BOOM button) sets one off at once; holding "Q" fires twice as fast.
        bool boom = input != null && input.GetButtonDown("Jump");
        bool rapid = input != null && input.GetButton("Q");
        if (t >= _nextExplosion || boom)
        {
            // Counted from now, so a blast set off by hand also puts the automatic one back by 2.2
            // s, and a long frame causes one explosion instead of a string of late ones.
            _nextExplosion = t + 2.2f;
            // Somewhere the camera is looking, beyond the middle of the scene.
            var cam = Camera.GetMain(App);
            // The view direction is flattened so that the camera's downward tilt doesn't sink the
            // blast or shorten its reach. Without a main camera, +Z stands in.
            Vector3 ahead = cam != null ? (cam.Transform.Forward with { Y = 0f }).NormalizedOrZero() : Vector3.UnitZ;
            // The flat direction turned a quarter way round: ahead (0, 0, 1) gives side (1, 0, 0).
            Vector3 side = new(ahead.Z, 0f, -ahead.X);
            _lastExplosion = ahead * App.Random.Range(1f, Area * 0.6f) + side * App.Random.Range(-Area * 0.5f, Area * 0.5f) + new Vector3(0, 0.2f, 0);
            DemoEffects.Explosion(App, _lastExplosion);
        }
        if (t >= _nextShot)
        {
            // "Q" is read when a shot is scheduled, so pressing it shortens the wait after the
            // next shot, not the one already running. At most one burst leaves per frame.
            _nextShot = t + (rapid ? 0.08f : 0.16f);
            MuzzleFlash?.Emit(10);
            Impact?.Emit(6);
        }
    }
}

/// <summary>Particle set-ups for the demo (and a model for game effects).</summary>
public static class DemoEffects
{
    /// <summary>
    /// Builds a one-off blast from three systems: fire on the root, with smoke and sparks as
    /// children so that removing the root takes them along.
    /// </summary>
    public static void Explosion(Application app, Vector3 at)
    {
        var root = app.CreateObject("Explosion");
        root.Transform.Position = at;
        // Points the root's forward axis straight up; the children set no rotation of their own.
        root.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);

        var fire = root.AddComponent<ParticleSystem>();
        fire.Duration = 0.1f;
        // With no steady rate, the single burst below is the only source of particles; the smoke
        // and sparks work the same way.
        fire.RateOverTime = 0;
        fire.Bursts = new[] { new ParticleBurst(0f, 70) };
        fire.Shape = ParticleShape.Hemisphere;
        fire.StartSpeed = new MinMax(2f, 7f);
        fire.StartLifetime = new MinMax(0.35f, 0.9f);
        fire.StartSize = new MinMax(0.6f, 1.3f);
        fire.SizeOverLifetimeEnd = 2.2f;
        fire.StartColor = new Color(1f, 0.75f, 0.3f);
        fire.StartColorAlternative = new Color(1f, 0.35f, 0.08f);
        fire.ColorOverLifetimeEnd = new Color(0.6f, 0.2f, 0.05f, 0f);
        fire.Drag = 2.5f;
        fire.DestroyWhenFinished = true;

        var smokeGo = app.CreateObject("Smoke", root.Transform);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.Duration = 0.3f;
        smoke.RateOverTime = 0;
        // Starts 0.05 s after the fire, so the flash shows before the smoke.
        smoke.Bursts = new[] { new ParticleBurst(0.05f, 24) };
        smoke.Shape = ParticleShape.Cone;
        smoke.ConeAngle = 50f;
        smoke.StartSpeed = new MinMax(0.6f, 2f);
        smoke.StartLifetime = new MinMax(1.6f, 2.8f);
        smoke.StartSize = new MinMax(1f, 1.8f);
        smoke.SizeOverLifetimeEnd = 3f;
        // Negative, so the smoke slowly rises, while the sparks further down fall with full
        // gravity.
        smoke.GravityModifier = -0.04f;
        smoke.StartColor = new Color(0.3f, 0.29f, 0.28f, 0.8f);
        smoke.StartColorAlternative = new Color(0.45f, 0.43f, 0.4f, 0.7f);
        smoke.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        smoke.Drag = 0.8f;
        smoke.Blend = BlendMode.Transparent;
        smoke.RotationSpeed = 25f;

        var sparksGo = app.CreateObject("Sparks", root.Transform);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.Duration = 0.1f;
        sparks.RateOverTime = 0;
        sparks.Bursts = new[] { new ParticleBurst(0f, 40) };
        sparks.Shape = ParticleShape.Hemisphere;
        sparks.StartSpeed = new MinMax(5f, 12f);
        sparks.StartLifetime = new MinMax(0.5f, 1.2f);
        sparks.StartSize = new MinMax(0.06f, 0.12f);
        sparks.GravityModifier = 1f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f);
        sparks.ColorOverLifetimeEnd = new Color(1f, 0.4f, 0.1f, 0f);
        // Must outlast the slowest particle, or it would vanish in mid-air. That is smoke, born at
        // 0.05 s and living up to 2.8 s, so gone by 2.85 s; raise this delay if those lifetimes
        // grow past it.
        app.Destroy(root, 4f);
    }

    /// <summary>
    /// Builds a silent emitter with no rate and no bursts, so particles appear only when the caller
    /// uses Emit, as EffectsDirector does.
    /// </summary>
    public static ParticleSystem MuzzleFlash(Application app, Transform muzzle)
    {
        var go = app.CreateObject("MuzzleFlash", muzzle);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 14f;
        ps.StartSpeed = new MinMax(4f, 9f);
        ps.StartLifetime = new MinMax(0.04f, 0.08f);
        ps.StartSize = new MinMax(0.25f, 0.45f);
        ps.SizeOverLifetimeEnd = 0.3f;
        ps.StartColor = new Color(1f, 0.85f, 0.45f);
        ps.ColorOverLifetimeEnd = new Color(1f, 0.5f, 0.2f, 0f);
        // Particles live in the muzzle's space, so a flash stays on the barrel when the gun moves.
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        return ps;
    }

    /// <summary>
    /// Also fires only through Emit. It has no parent and stays at the given point with its forward
    /// axis along the normal; nothing here destroys it, so the caller keeps it for reuse.
    /// </summary>
    public static ParticleSystem Impact(Application app, Vector3 at, Vector3 normal)
    {
        var go = app.CreateObject("Impact");
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.LookRotation(normal);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.StartSpeed = new MinMax(2f, 5f);
        ps.StartLifetime = new MinMax(0.2f, 0.45f);
        ps.StartSize = new MinMax(0.04f, 0.09f);
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(1f, 0.8f, 0.4f);
        ps.ColorOverLifetimeEnd = new Color(1f, 0.6f, 0.3f, 0f);
        return ps;
    }

    public static ParticleSystem CampFire(Application app, Vector3 at)
    {
        var go = app.CreateObject("CampFire");
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1f;
        // With lifetimes of 0.5 to 0.9 s, this rate keeps about 45 × 0.7 ≈ 32 particles alive at
        // once. Raising either one raises the drawing cost.
        ps.RateOverTime = 45f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 0.25f;
        ps.StartSpeed = new MinMax(0.8f, 1.8f);
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSize = new MinMax(0.35f, 0.6f);
        ps.SizeOverLifetimeEnd = 0.2f;
        ps.StartColor = new Color(1f, 0.7f, 0.25f);
        ps.StartColorAlternative = new Color(1f, 0.4f, 0.1f);
        ps.ColorOverLifetimeEnd = new Color(0.8f, 0.2f, 0.05f, 0f);
        return ps;
    }
}

/// <summary>A gentle brightness and contrast lift through the full-screen image-effect hook.</summary>
public sealed class DemoGrade : ImageEffect
{
    /// <summary>
    /// One material serves for the life of the effect, so no new one is made per frame.
    /// </summary>
    private readonly Material _material = new(ShaderKind.BrightnessContrast, "DemoGrade");
    public float Brightness { get; set; } = 1.03f;
    public float Contrast { get; set; } = 1.06f;

    public override Material? OnRenderImage()
    {
        // Written on each call, so a change to either property shows the next time the effect
        // runs.
        _material.SetFloat("_Brightness", Brightness);
        _material.SetFloat("_Contrast", Contrast);
        return _material;
    }
}
