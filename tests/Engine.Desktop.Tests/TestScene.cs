/*
 * Builds a fixed scene in the given world and hands back the parts that the window test later
 * measures. Build makes the camera, lights, shapes, character, line, label and canvas, with Shape
 * and Text doing the repeated set-up, and returns them through the required properties. Positions,
 * sizes and colours here are inputs to the pixel checks in WindowTests, so changing one can move
 * or recolour what those checks look for. PanelColor is read by the checks directly, while
 * BodyColor has to satisfy their orange test.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>
/// The window test's scene: a ground, lit primitives, a walking character off to the right, a line,
/// 3D text, and a UI panel with Russian and English text and a button.
/// </summary>
internal sealed class TestScene
{
    /// <summary>
    /// WindowTests finds the character by colour ratios: red above 1.2 times green, and green above
    /// 1.5 times blue. Here 0.95 &gt; 0.54 and 0.45 &gt; 0.12, while the red cube (0.2 against 0.3)
    /// and the yellow cylinder (0.9 against 1.02) fail, so a new value has to keep these ratios.
    /// </summary>
    public static readonly Color BodyColor = new(0.95f, 0.45f, 0.08f);
    /// <summary>
    /// The channels add up to 0.52, far below the 2.1 that WindowTests counts as text, so bare
    /// panel is not taken for letters.
    /// </summary>
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.3f);

    public required Camera Camera { get; init; }
    public required SceneObject Character { get; init; }
    public required UiPanel Panel { get; init; }
    public required UiText Russian { get; init; }
    public required UiText English { get; init; }
    public required UiButton Button { get; init; }

    public static TestScene Build(World world)
    {
        var cameraObject = new SceneObject("Main Camera", world) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.5f, 0.68f, 0.9f);
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        cameraObject.Transform.LookAt(new Vector3(0, 1, 0));

        var sun = new SceneObject("Sun", world).AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var lamp = new SceneObject("Lamp", world).AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1, 0.3f, 0.2f);
        lamp.range = 6;
        lamp.Transform.Position = new Vector3(-3, 2, -1);

        Shape(world, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(3, 1, 3), new Color(0.45f, 0.55f, 0.4f));
        Shape(world, "Cube", PrimitiveType.Cube, new Vector3(-3, 0.5f, 0), Vector3.One, new Color(0.85f, 0.2f, 0.2f));
        Shape(world, "Sphere", PrimitiveType.Sphere, new Vector3(-1.2f, 0.6f, 2.5f), new Vector3(1.2f), new Color(0.2f, 0.4f, 0.9f));
        Shape(world, "Cylinder", PrimitiveType.Cylinder, new Vector3(4.5f, 1, 3), new Vector3(0.8f, 1, 0.8f), new Color(0.9f, 0.85f, 0.2f));
        Shape(world, "Capsule", PrimitiveType.Capsule, new Vector3(1, 1, 4), Vector3.One, new Color(0.25f, 0.75f, 0.35f));

        var character = new SceneObject("Hero", world);
        var look = character.AddComponent<CharacterVisual>();
        look.bodyColor = BodyColor;
        character.AddComponent<Animator>().SetBool("Walk", true);
        // Standing at x = 2.5, off the camera's centre line, is what lets the test tell a correct
        // image from a mirrored one.
        character.Transform.Position = new Vector3(2.5f, 0, 0);
        // A yaw of 200 degrees faces the character mostly along -Z, back toward the camera at z =
        // -10.
        character.Transform.EulerAngles = new Vector3(0, 200, 0);

        var line = new SceneObject("Line", world).AddComponent<LineRenderer>();
        line.color = Color.Magenta;
        line.width = 0.08f;
        line.SetPosition(0, new Vector3(-4, 0.1f, -2));
        line.SetPosition(1, new Vector3(4, 0.1f, -2));

        var label = new SceneObject("Label", world).AddComponent<TextMesh>();
        label.text = "Герой / Hero";
        label.size = 0.4f;
        label.color = Color.Yellow;
        label.Transform.Position = new Vector3(2.5f, 2.3f, 0);

        var canvas = new SceneObject("Canvas", world);
        canvas.AddComponent<UiCanvas>();
        var panelObject = new SceneObject("Panel", world);
        panelObject.Transform.SetParent(canvas.Transform);
        var panel = panelObject.AddComponent<UiPanel>();
        panel.color = PanelColor;
        panel.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(520, 150));
        var russian = Text(world, panelObject, "Russian", "Привет, мир! Ёжик и щука", new Vector2(20, -20));
        // This line is placed 60 units from the first and a line is 44 high, so the two rectangles
        // in which pixels are counted do not overlap.
        var english = Text(world, panelObject, "English", "Hello, world! Quick fox", new Vector2(20, -80));

        var buttonObject = new SceneObject("Play", world);
        buttonObject.Transform.SetParent(canvas.Transform);
        var button = buttonObject.AddComponent<UiButton>();
        button.label = "Играть";
        button.Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(220, 64));

        return new TestScene { Camera = camera, Character = character, Panel = panel, Russian = russian, English = english, Button = button };
    }

    static void Shape(World world, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var r = new SceneObject(name, world).AddComponent<MeshRenderer>();
        r.primitive = type;
        r.color = color;
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
    }

    /// <summary>
    /// The fixed width of 480 fits the 520-wide panel when the text starts 20 in: 20 + 480 = 500.
    /// </summary>
    static UiText Text(World world, SceneObject parent, string name, string text, Vector2 topLeft)
    {
        var o = new SceneObject(name, world);
        o.Transform.SetParent(parent.Transform);
        var t = o.AddComponent<UiText>();
        t.text = text;
        t.fontSize = 32;
        t.color = Color.White;
        t.Place(new Vector2(0, 1), topLeft, new Vector2(480, 44));
        return t;
    }
}
