/*
 * Builds a demonstration scene wholly in code and hands back an engine ready to be stepped. Create
 * registers one scene whose callback is Build and loads it before returning. Build lays out the
 * camera, ground, shape row, crowd, two large figures and sprites, then passes three of those
 * objects to BuildUi, which pins widgets over them, so the 3D objects must exist first. Later
 * movement comes from the Showcase components attached along the way. ScriptPointer stands apart:
 * a caller uses it to feed scripted pointer input to the joystick.
 */
using System.Numerics;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;
using Swarmhold.Platform.Scene;
using Swarmhold.Platform.UI;

namespace Swarmhold.Desktop.Showcase;

/// <summary>
/// A scene with every kind of renderer and widget the host draws: lit shapes with shadows,
/// figures in team colours, a flashing figure, ground sprites, particles, text, a slider, a
/// button, world-anchored bars and labels, and the joystick. Used until the game's scenes exist,
/// and as the render benchmark's scene.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Red and Blue colour the UI arrows as well as the team materials, and Red also tints the
    /// ground ring, so a change here shows in all those places.
    /// </summary>
    private static readonly ColorRgba Red = new(0.86f, 0.22f, 0.2f, 1f);
    private static readonly ColorRgba Blue = new(0.2f, 0.45f, 0.9f, 1f);
    private static readonly ColorRgba Skin = new(0.96f, 0.8f, 0.62f, 1f);
    private static readonly ColorRgba Grass = new(0.42f, 0.66f, 0.36f, 1f);

    /// <summary>An engine with the showcase loaded; <paramref name="figures"/> sets the crowd size.</summary>
    public static Engine Create(int seed, int figures = 24, string? dataDir = null, bool echoLog = true, bool bursts = true)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, DataFolder = dataDir, EchoLogToStderr = echoLog });
        // The list has this one entry, so index 0 below is the showcase. The lambda captures
        // figures and bursts, so the scene is built with the values given to Create.
        engine.Scenes.SetBuildList(new[] { new SceneDefinition(Name, e => Build(e, figures, bursts)) });
        engine.Scenes.LoadSceneImmediately(0);
        // The caller owns the engine and has to dispose it, as ShowcaseSim does with a using
        // declaration.
        return engine;
    }

    /// <summary>
    /// Drags the joystick in a slow circle: pressed from the second frame on, so the picture
    /// of a scripted run shows the base and the knob.
    /// </summary>
    public static void ScriptPointer(Engine engine)
    {
        var screen = engine.ScreenSize;
        var centre = new Vector2(screen.X * 0.2f, screen.Y * 0.3f);
        // Frame 0 reports the pointer as up, so the next call is a change from released to pressed
        // and not a pointer that was down all along.
        if (engine.Time.FrameCount < 1)
        {
            engine.Input.SetPointer(centre, false);
            return;
        }
        // The angle follows the frame count, not the clock, so a given frame has the same pointer
        // position whatever the step length. At 0.05 radians a frame, a full circle takes about
        // 126 frames.
        float a = engine.Time.FrameCount * 0.05f;
        float r = screen.Y * 0.08f;
        // The circle's middle lies r to the right of centre and its radius is 0.6 r, so the
        // pointer stays between 0.4 r and 1.6 r from centre and never returns to it. On a screen
        // 1000 high, r is 80 and the distance runs from 32 to 128.
        engine.Input.SetPointer(centre + new Vector2(r + MathF.Cos(a) * r * 0.6f, MathF.Sin(a) * r * 0.6f), true);
    }

    /// <summary>
    /// With figures at 0 the crowd is empty, but the leader and the flashing figure are still
    /// built, because the UI needs them as targets.
    /// </summary>
    public static void Build(Engine engine, int figures, bool bursts = true)
    {
        // These three materials are shared by the crowd and both large figures, so an edit to one
        // of them here reaches every figure that uses it.
        var red = new Material("Red team", Red);
        var blue = new Material("Blue team", Blue);
        var skin = new Material("Skin", Skin);

        // Camera pulls back as the crowd grows so every figure stays in view.
        float across = MathF.Max(14f, MathF.Sqrt(figures) * 1.3f + 8f);
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // Position and target both scale with across, so the viewing angle stays the same and only
        // the distance grows. Up to 21 figures the floor of 14 applies; 24 figures give about 14.4
        // and 400 give 34.
        cam.Transform.Position = new Vector3(0, across * 0.85f, -across * 0.95f);
        cam.Transform.LookAt(new Vector3(0, 0, across * 0.2f));
        cam.AddComponent<Platform.Rendering.Camera>().FieldOfView = 50f;

        var ground = engine.CreateObject("Ground");
        // The slab is 0.2 thick and its centre is 0.1 down, which puts its top at y = 0, the
        // height at which figures and sprites are placed.
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.Transform.LocalScale = new Vector3(across * 4f, 0.2f, across * 4f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground", Grass);

        var shapes = ShapeRow(engine);
        AddCrowd(engine, figures, red, blue, skin, across);

        var leader = Figure(engine, new Vector3(0, 0, -3.5f), blue, skin, 1.6f);
        var flashing = Figure(engine, new Vector3(-3.2f, 0, -3f), red, skin, 1.6f);
        // The body is the one skinned renderer that Figure creates, so searching by that type
        // finds it and not the head or gun.
        var flashBody = flashing.GetComponentInChildren<SkinnedMeshRenderer>()!;
        flashing.AddComponent<ShowcaseFlash>().Body = flashBody;

        Sprite(engine, new Vector3(4f, 0, -2.5f), 4.5f, SpriteShape.Ring, Red.WithAlpha(0.9f), 0.8f);
        // The disc shares the ring's centre and is less than half its size, so it sits inside the
        // ring.
        Sprite(engine, new Vector3(4f, 0, -2.5f), 2.2f, SpriteShape.Disc, new ColorRgba(1f, 0.9f, 0.3f, 0.6f), 0f);
        Sprite(engine, new Vector3(-6.5f, 0, 1.5f), 2f, SpriteShape.Square, new ColorRgba(0.3f, 0.3f, 0.9f, 0.7f), 0f);

        // The fountain creates a new Burst object about every 0.9 s. Passing false keeps those
        // creations out of a run.
        if (bursts)
        {
            var fountain = engine.CreateObject("Fountain");
            fountain.Transform.Position = new Vector3(-6.5f, 0.6f, -2f);
            fountain.AddComponent<ShowcaseFountain>();
        }

        var events = engine.CreateObject("EventSystem");
        events.AddComponent<EventSystem>();

        BuildUi(engine, flashing, leader, shapes[1]);
    }

    /// <summary>
    /// Returns the objects in the order of kinds. Build takes index 1 as the sphere for the UI
    /// marker, so reordering kinds moves the marker to another shape.
    /// </summary>
    private static SceneObject[] ShapeRow(Engine engine)
    {
        var kinds = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone, MeshShape.Disc, MeshShape.Ring };
        // Paired with kinds by index: a kind added without a colour here makes the loop throw.
        var colors = new[]
        {
            new ColorRgba(0.9f, 0.5f, 0.2f, 1f), new ColorRgba(0.9f, 0.9f, 0.9f, 1f), new ColorRgba(0.3f, 0.7f, 0.9f, 1f),
            new ColorRgba(0.7f, 0.4f, 0.9f, 1f), new ColorRgba(0.95f, 0.85f, 0.2f, 1f), new ColorRgba(0.2f, 0.2f, 0.25f, 1f),
            new ColorRgba(0.95f, 0.3f, 0.5f, 1f),
        };
        var result = new SceneObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var obj = engine.CreateObject(kinds[i].ToString());
            bool flat = kinds[i] is MeshShape.Disc or MeshShape.Ring;
            // Heights rest each shape on the ground at scale 1.5: 0.75 is half of a mesh one unit
            // high, 1.5 is half of one two units high.
            float height = kinds[i] is MeshShape.Cylinder or MeshShape.Capsule ? 1.5f : 0.75f;
            // Seven shapes 2.5 apart run from x = -7.5 to 7.5, centred on the camera. Flat shapes
            // are lifted by 0.03 so they don't share a plane with the ground's top.
            obj.Transform.Position = new Vector3(-7.5f + i * 2.5f, flat ? 0.03f : height, 6f);
            obj.Transform.LocalScale = flat ? new Vector3(2f) : new Vector3(1.5f);
            var r = obj.AddComponent<MeshRenderer>();
            r.Shape = kinds[i];
            r.SharedMaterial = new Material(kinds[i].ToString(), colors[i]);
            r.CastsShadow = !flat;
            result[i] = obj;
        }
        return result;
    }

    /// <summary>
    /// Fills a square grid row by row until figures have been placed, so the last row may be short.
    /// For 24 figures the side is 5, the grid is 5 units wide, and the last row holds 4.
    /// </summary>
    private static void AddCrowd(Engine engine, int figures, Material red, Material blue, Material skin, float across)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(figures));
        float spacing = 1.25f;
        float width = (side - 1) * spacing;
        // A large crowd is centred on z = across * 0.2, the point the camera looks at. A crowd of
        // 60 or fewer starts at z = -0.5, behind the two large figures at z = -3.5 and -3.
        float startZ = figures > 60 ? -width * 0.5f + across * 0.2f : -0.5f;
        int n = 0;
        for (int row = 0; row < side && n < figures; row++)
        {
            for (int col = 0; col < side && n < figures; col++, n++)
            {
                var centre = new Vector3(-width * 0.5f + col * spacing, 0, startZ + row * spacing);
                // Integer division gives the odd column to blue: with a side of 5, columns 0 and 1
                // are red and 2 to 4 are blue.
                var fig = Figure(engine, centre, col < side / 2 ? red : blue, skin, 1f);
                var walk = fig.AddComponent<ShowcaseWander>();
                // ShowcaseWander writes the position from Centre every frame, so the figure would
                // circle the world origin if this were left unset.
                walk.Centre = centre;
                walk.Radius = 0.3f;
                // Seven speeds from 0.8 to 1.1, together with the phase step below, keep
                // neighbours from walking in unison.
                walk.Speed = 0.8f + 0.05f * (n % 7);
                walk.Phase = n * 0.7f;
            }
        }
    }

    /// <summary>A figure of three parts: a team-coloured body and gun (the gun follows the body group) and a head.</summary>
    public static SceneObject Figure(Engine engine, Vector3 position, Material team, Material skin, float scale)
    {
        var root = engine.CreateObject("Figure");
        root.Transform.Position = position;
        // The parts are parented without keeping their world position, so their local values are
        // multiplied by this scale. At 1.6 the head's centre is at 1.55 * 1.6 = 2.48.
        root.Transform.LocalScale = new Vector3(scale);

        var bodyObj = engine.CreateObject("Body");
        bodyObj.Transform.SetParent(root.Transform, worldPositionStays: false);
        bodyObj.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        bodyObj.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.7f);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        body.Shape = MeshShape.Capsule;
        body.SharedMaterial = team;
        body.CastsShadow = true;

        var head = engine.CreateObject("Head");
        head.Transform.SetParent(root.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        head.Transform.LocalScale = new Vector3(0.5f);
        var headRenderer = head.AddComponent<MeshRenderer>();
        headRenderer.Shape = MeshShape.Sphere;
        headRenderer.SharedMaterial = skin;

        var gun = engine.CreateObject("Gun");
        gun.Transform.SetParent(root.Transform, worldPositionStays: false);
        gun.Transform.LocalPosition = new Vector3(0.4f, 0.9f, 0.3f);
        gun.Transform.LocalScale = new Vector3(0.14f, 0.14f, 0.7f);
        var gunRenderer = gun.AddComponent<MeshRenderer>();
        gunRenderer.Shape = MeshShape.Box;
        // The gun gets no material of its own here; this link to the body is what ties it to the
        // team's look.
        gunRenderer.Group = body;
        return root;
    }

    /// <summary>
    /// Size goes to x and z only, since the sprite lies flat on the ground.
    /// </summary>
    private static void Sprite(Engine engine, Vector3 at, float size, SpriteShape shape, ColorRgba color, float inner)
    {
        var obj = engine.CreateObject("Sprite " + shape);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(size, 1f, size);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Color = color;
        s.RingInner = inner;
    }

    // ------------------------------------------------------------------ UI

    private static void BuildUi(Engine engine, SceneObject flashing, SceneObject leader, SceneObject sphere)
    {
        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.Transform;

        // An anchor y of 1 is the top edge, and negative offsets go down. The title spans 24 to
        // 134 below it, so the subtitle at 138 just clears it.
        var title = Rect(engine, canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1400, 110));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = "Swarmhold";
        titleText.FontSize = 96;
        titleText.Outline = new ColorRgba(0.1f, 0.1f, 0.2f, 1f);

        var sub = Rect(engine, canvas, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -138), new Vector2(1400, 60));
        var subText = sub.AddComponent<UiText>();
        subText.Text = "every shape, sprite, particle and widget";
        subText.FontSize = 40;
        subText.Color = new ColorRgba(1f, 1f, 1f, 0.9f);

        var slider = Bar(engine, canvas, "Slider", new Vector2(480, 44), new ColorRgba(0.1f, 0.1f, 0.12f, 0.75f), new ColorRgba(0.3f, 0.85f, 0.4f, 1f));
        var sliderRect = slider.GetComponent<UiRect>()!;
        // Bar centres its widget, so the rect is moved to the top left corner afterwards. The
        // slider ends 92 below the top, above the board that starts at 120.
        sliderRect.Anchor = new Vector2(0, 1); sliderRect.Pivot = new Vector2(0, 1); sliderRect.Offset = new Vector2(48, -48);
        canvasObj.AddComponent<ShowcaseSliderSweep>().Slider = slider.GetComponent<UiSlider>();

        // Three rows of 60 with two gaps of 6 need 192, which fits the height of 210. A fourth row
        // would not fit.
        var board = Rect(engine, canvas, "Board", new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -120), new Vector2(480, 210));
        board.AddComponent<UiImage>().Color = new ColorRgba(0f, 0f, 0f, 0.35f);
        board.AddComponent<UiVerticalLayout>().Spacing = 6f;
        string[] rows = { "1  Blue  24", "2  Red  17", "3  Green  9" };
        foreach (var row in rows)
        {
            var line = Rect(engine, board.Transform, "Row", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 60));
            var t = line.AddComponent<UiText>();
            t.Text = row;
            t.FontSize = 44;
            t.Align = TextAlign.Left;
        }

        var button = Rect(engine, canvas, "Play", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-60, 60), new Vector2(380, 130));
        var buttonImage = button.AddComponent<UiImage>();
        buttonImage.Shape = UiShape.Rounded;
        buttonImage.CornerRadius = 30f;
        buttonImage.Color = new ColorRgba(0.98f, 0.6f, 0.15f, 1f);
        button.AddComponent<UiButton>();
        var label = Rect(engine, button.Transform, "Label", default, default, Vector2.Zero, Vector2.Zero);
        // The rect is created with zero size; Stretch makes it fill the button instead.
        label.GetComponent<UiRect>()!.Placement = UiPlacement.Stretch;
        var labelText = label.AddComponent<UiText>();
        labelText.Text = "PLAY";
        labelText.FontSize = 72;

        Shape(engine, canvas, UiShape.Circle, new Vector2(-600, -120), new Vector2(90, 90), new ColorRgba(1f, 1f, 1f, 0.85f), 0f);
        Shape(engine, canvas, UiShape.Ring, new Vector2(-480, -120), new Vector2(90, 90), new ColorRgba(1f, 0.85f, 0.2f, 1f), 0f);
        Shape(engine, canvas, UiShape.Arrow, new Vector2(-360, -120), new Vector2(70, 100), Blue, 0f);
        Shape(engine, canvas, UiShape.Arrow, new Vector2(-240, -120), new Vector2(70, 100), Red, 90f);
        Shape(engine, canvas, UiShape.Rect, new Vector2(-110, -120), new Vector2(70, 70), new ColorRgba(0.3f, 0.9f, 0.9f, 1f), 30f);

        // World-anchored: a health bar over the flashing figure, an army label over the leader,
        // and a ring exactly on the sphere's centre (it must sit over the sphere).
        var bar = Bar(engine, canvas, "Health bar", new Vector2(170, 24), new ColorRgba(0.1f, 0.1f, 0.1f, 0.8f), new ColorRgba(0.9f, 0.2f, 0.2f, 1f));
        // The figure is scaled by 1.6, so its head reaches about 2.9; an offset of 3.1 keeps the
        // bar just above it.
        Anchor(bar, flashing, new Vector3(0, 3.1f, 0));
        // No sweep component drives this slider, so it keeps the value set here.
        bar.GetComponent<UiSlider>()!.Value = 0.65f;

        var army = Rect(engine, canvas, "Army label", default, default, Vector2.Zero, new Vector2(300, 60));
        var armyText = army.AddComponent<UiText>();
        armyText.Text = "Blue 24";
        armyText.FontSize = 44;
        armyText.Outline = new ColorRgba(0f, 0f, 0f, 0.8f);
        Anchor(army, leader, new Vector3(0, 3.3f, 0));

        var marker = Rect(engine, canvas, "Marker", default, default, Vector2.Zero, new Vector2(120, 120));
        var markerImage = marker.AddComponent<UiImage>();
        markerImage.Shape = UiShape.Ring;
        markerImage.Color = new ColorRgba(1f, 0.1f, 0.1f, 1f);
        Anchor(marker, sphere, Vector3.Zero);

        var stick = Rect(engine, canvas, "Joystick", default, default, Vector2.Zero, Vector2.Zero);
        stick.GetComponent<UiRect>()!.Placement = UiPlacement.Stretch;
        stick.AddComponent<OnScreenJoystick>();

        var overlay = Rect(engine, canvas, "Fade", default, default, Vector2.Zero, Vector2.Zero);
        overlay.GetComponent<UiRect>()!.Placement = UiPlacement.Stretch;
        var overlayImage = overlay.AddComponent<UiImage>();
        // Matches the alpha that ShowcaseFade computes at time 0, so the first frame shows no
        // jump. The fade then switches this object off after 0.8 s.
        overlayImage.Color = new ColorRgba(0, 0, 0, 0.9f);
        overlay.AddComponent<ShowcaseFade>().Overlay = overlayImage;
    }

    /// <summary>
    /// Base of all the widgets: the helpers and BuildUi rely on the UiRect added here when they
    /// fetch it with a null-forgiving GetComponent.
    /// </summary>
    private static SceneObject Rect(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Offset = offset;
        rect.Size = size;
        return obj;
    }

    /// <summary>
    /// Anchored to the top right corner with a central pivot, so offset gives the shape's middle
    /// and a negative x moves it left.
    /// </summary>
    private static void Shape(Engine engine, Transform canvas, UiShape shape, Vector2 offset, Vector2 size, ColorRgba color, float degrees)
    {
        var obj = Rect(engine, canvas, shape.ToString(), new Vector2(1, 1), new Vector2(0.5f, 0.5f), offset, size);
        var img = obj.AddComponent<UiImage>();
        img.Shape = shape;
        img.Color = color;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    /// <summary>
    /// Builds a slider with its two images as children. The returned object carries both the UiRect
    /// and the UiSlider, which callers fetch to place the bar or set its value.
    /// </summary>
    private static SceneObject Bar(Engine engine, Transform parent, string name, Vector2 size, ColorRgba back, ColorRgba fill)
    {
        var obj = Rect(engine, parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var slider = obj.AddComponent<UiSlider>();
        var bg = Rect(engine, obj.Transform, "Background", default, default, Vector2.Zero, Vector2.Zero);
        bg.GetComponent<UiRect>()!.Placement = UiPlacement.Stretch;
        slider.Background = bg.AddComponent<UiImage>();
        slider.Background.Color = back;
        var fillObj = Rect(engine, obj.Transform, "Fill", default, default, Vector2.Zero, size);
        slider.Fill = fillObj.AddComponent<UiImage>();
        slider.Fill.Color = fill;
        return obj;
    }

    /// <summary>
    /// Switches a widget made by Rect or Bar to follow a scene object. The pivot is reset to the
    /// middle so the widget is centred on the point, while its size is kept.
    /// </summary>
    private static void Anchor(SceneObject widget, SceneObject target, Vector3 offset)
    {
        var rect = widget.GetComponent<UiRect>()!;
        rect.Placement = UiPlacement.World;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.WorldTarget = target;
        rect.WorldOffset = offset;
    }
}
