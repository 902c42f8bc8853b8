/*
 * Fills a world with a fixed picture for timing the renderer: camera, sun, four lamps, ground,
 * then the shapes and the characters. One seeded random source feeds both loops in turn, so
 * adding, dropping or moving a draw changes each colour, size and angle after it and makes results
 * hard to compare with earlier runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop.Bench;

/// <summary>The measured scene: a ground, 500 lit primitives in a field and 100 characters among them.</summary>
internal static class BenchScene
{
    public const int Primitives = 500;
    public const int Characters = 100;

    public static void Build(World world)
    {
        var random = new RandomSource(1234);

        var camera = new SceneObject("Main Camera", world) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55;
        cam.farClipPlane = 300;
        cam.backgroundColor = new Color(0.55f, 0.7f, 0.88f);
        camera.Transform.Position = new Vector3(0, 15, -34);
        camera.Transform.LookAt(new Vector3(0, 0, 2));

        var sun = new SceneObject("Sun", world).AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        // Set through a static member, not on the world that was passed in.
        RenderSettings.AmbientColor = new Color(0.32f, 0.34f, 0.4f);

        for (int i = 0; i < 4; i++)
        {
            var lamp = new SceneObject("Lamp " + i, world).AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 14;
            lamp.intensity = 1.2f;
            lamp.color = new Color(1f, 0.55f + 0.1f * i, 0.3f);
            // The lamps stand at x -18, -6, 6 and 18, with z switching between -12 and -8.
            lamp.Transform.Position = new Vector3(-18 + 12 * i, 2.5f, -12 + 4 * (i % 2));
        }

        var ground = new SceneObject("Ground", world).AddComponent<MeshRenderer>();
        ground.primitive = PrimitiveType.Plane;
        ground.color = new Color(0.42f, 0.5f, 0.36f);
        ground.Transform.LocalScale = new Vector3(8, 1, 8);

        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        // A 25 x 20 field behind the characters.
        for (int i = 0; i < Primitives; i++)
        {
            int col = i % 25, row = i / 25;
            var shape = new SceneObject("Shape " + i, world).AddComponent<MeshRenderer>();
            shape.primitive = shapes[i % shapes.Length];
            shape.color = new Color(0.35f + 0.6f * random.Value, 0.35f + 0.6f * random.Value, 0.35f + 0.6f * random.Value);
            float size = 0.6f + 0.5f * random.Value;
            // Cylinders and capsules are taken as two units tall and the others as one, so the
            // centre goes up by size or size / 2 to rest the shape on the ground.
            bool tall = shape.primitive is PrimitiveType.Cylinder or PrimitiveType.Capsule;
            shape.Transform.LocalScale = new Vector3(size);
            float z = -2 + row * 2.6f;
            shape.Transform.Position = new Vector3(-31 + col * 2.6f, tall ? size : size / 2, z);
            shape.Transform.EulerAngles = new Vector3(0, random.Value * 360, 0);
        }

        for (int i = 0; i < Characters; i++)
        {
            var o = new SceneObject("Character " + i, world);
            var look = o.AddComponent<CharacterVisual>();
            look.bodyColor = new Color(0.2f + 0.7f * random.Value, 0.2f + 0.5f * random.Value, 0.3f + 0.6f * random.Value);
            CharacterStates.Assign(o, i);
            int col = i % 20, row = i / 20;
            // Five rows of twenty from z -18 to -6, between camera and shapes; odd rows shift by 1
            // so they show through the gaps.
            o.Transform.Position = new Vector3(-19 + col * 2f + (row % 2) * 1f, 0, -18 + row * 3f);
            // Yaw stays within 135 to 224, roughly towards the camera: column 3, row 1 gives 110 %
            // 90 = 20, so 155.
            o.Transform.EulerAngles = new Vector3(0, 180 + (col * 23 + row * 41) % 90 - 45, 0);
        }
    }
}
