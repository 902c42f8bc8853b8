using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Draws a character from primitives so that its state reads at a glance: legs and arms
/// swing when walking, faster with a forward lean when running; the body is lower when
/// crouching; the arms come up with a muzzle flash when shooting; one hand works the magazine
/// when reloading; the dead lie on their back, darkened. The feet are at the object's
/// position and the face looks along its forward axis.
/// </summary>
internal static class CharacterPainter
{
    public delegate void DrawPart(PrimitiveType shape, Matrix4x4 model, Color color);

    static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    static readonly Color Dark = new(0.12f, 0.12f, 0.14f);
    static readonly Color Legs = new(0.22f, 0.24f, 0.3f);
    static readonly Color Flash = new(1f, 0.85f, 0.3f);

    /// <summary>
    /// Draws one character. <paramref name="time"/> drives the cycles, offset per character by
    /// <paramref name="seed"/>; <paramref name="stateTime"/> (seconds in the state) plays the fall.
    /// </summary>
    public static void Draw(AnimState pose, float stateTime, Color body, float height, Matrix4x4 world, float time, int seed, DrawPart solid, DrawPart glow)
    {
        float k = MathF.Max(0.1f, height) / 1.8f;
        float t = time + (seed % 97) * 0.137f;
        bool dead = pose == AnimState.Dead;
        Color Tint(Color c) => dead ? new Color(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f, c.a) : c;

        float hipY = 0.9f * k, legLength = 0.88f * k;
        float swing = 0, armSwing = 0, bob = 0, lean = 0;
        float rightArm = 0, leftArm = 0;
        bool gunRaised = false;

        switch (pose)
        {
            case AnimState.Walk:
            {
                float s = MathF.Sin(t * MathF.Tau * 1.8f);
                swing = s * 30f;
                armSwing = -s * 25f;
                bob = MathF.Abs(s) * 0.04f * k;
                break;
            }
            case AnimState.Run:
            {
                float s = MathF.Sin(t * MathF.Tau * 2.8f);
                swing = s * 48f;
                armSwing = -s * 45f;
                bob = MathF.Abs(s) * 0.08f * k;
                lean = 16f;
                break;
            }
            case AnimState.Crouch:
                hipY = 0.52f * k;
                legLength = 0.52f * k;
                lean = 18f;
                rightArm = leftArm = -60f;
                gunRaised = true;
                break;
            case AnimState.Shoot:
                rightArm = leftArm = -85f;
                gunRaised = true;
                break;
            case AnimState.Reload:
                rightArm = -55f;
                leftArm = -35f - 30f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 2f));
                break;
            case AnimState.Idle:
                // Breathing: a slow, small rise and fall.
                bob = MathF.Sin(t * MathF.Tau * 0.3f) * 0.006f * k;
                break;
        }

        // The dead fall backward about the feet over 0.4 s and lie on their back.
        float fall = Math.Clamp(stateTime / 0.4f, 0f, 1f);
        var bodyPose = dead
            ? Matrix4x4.CreateRotationX(-MathF.PI / 2 * fall * fall) * Matrix4x4.CreateTranslation(0, 0.14f * k * fall, 0)
            : Matrix4x4.CreateRotationX(lean * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(0, bob, 0);
        var toWorld = bodyPose * world;

        // A limb hangs from its pivot; positive angles swing its far end backward.
        Matrix4x4 Limb(Vector3 size, Vector3 pivot, float degrees) =>
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -size.Y / 2, 0)
            * Matrix4x4.CreateRotationX(degrees * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(pivot) * toWorld;

        Matrix4x4 Box(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * toWorld;

        var legSize = new Vector3(0.18f, legLength, 0.2f) * new Vector3(k, 1, k);
        solid(PrimitiveType.Cube, Limb(legSize, new Vector3(-0.11f * k, hipY, 0), -swing), Tint(Legs));
        solid(PrimitiveType.Cube, Limb(legSize, new Vector3(0.11f * k, hipY, 0), swing), Tint(Legs));

        var torso = new Vector3(0.46f, 0.6f, 0.26f) * k;
        solid(PrimitiveType.Cube, Box(torso, new Vector3(0, hipY + torso.Y / 2, 0)), Tint(body));

        float shoulderY = hipY + 0.56f * k;
        var armSize = new Vector3(0.13f, 0.58f, 0.13f) * k;
        solid(PrimitiveType.Cube, Limb(armSize, new Vector3(-0.31f * k, shoulderY, 0), dead ? 0 : leftArm + armSwing), Tint(body));
        solid(PrimitiveType.Cube, Limb(armSize, new Vector3(0.31f * k, shoulderY, 0), dead ? 0 : rightArm - armSwing), Tint(body));

        var head = new Vector3(0, hipY + 0.6f * k + 0.17f * k, 0);
        solid(PrimitiveType.Sphere, Box(new Vector3(0.28f * k), head), Tint(Skin));
        // A visor on the face shows which way the character looks.
        solid(PrimitiveType.Cube, Box(new Vector3(0.2f, 0.06f, 0.06f) * k, head + new Vector3(0, 0.02f * k, 0.12f * k)), Dark);

        if (dead) return;

        // The gun: level in front of the shoulders when raised, at the right hand otherwise.
        var gunSize = new Vector3(0.07f, 0.09f, 0.42f) * k;
        Vector3 gunCentre;
        float gunPitch = 0;
        if (gunRaised)
        {
            gunCentre = new Vector3(0.12f * k, shoulderY - 0.03f * k, 0.52f * k);
        }
        else
        {
            float a = (rightArm - armSwing) * Mathx.Deg2Rad;
            var hand = new Vector3(0.31f * k, shoulderY, 0) + new Vector3(0, -MathF.Cos(a), -MathF.Sin(a)) * armSize.Y;
            gunCentre = hand + new Vector3(0, 0, 0.12f * k);
            if (pose == AnimState.Reload) gunPitch = -35f;
        }
        var gun = Matrix4x4.CreateScale(gunSize) * Matrix4x4.CreateRotationX(gunPitch * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(gunCentre) * toWorld;
        solid(PrimitiveType.Cube, gun, Dark);

        if (pose == AnimState.Reload)
        {
            float lift = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 2f);
            var magazine = gunCentre + new Vector3(0, -0.12f * k - lift * 0.15f * k, 0.02f * k);
            solid(PrimitiveType.Cube, Box(new Vector3(0.06f, 0.14f, 0.08f) * k, magazine), new Color(0.8f, 0.65f, 0.2f));
        }

        // The flash flickers: on for most of each twelfth of a second.
        if (pose == AnimState.Shoot && (t * 12f) % 1f < 0.6f)
        {
            var muzzle = gunCentre + new Vector3(0, 0, gunSize.Z / 2 + 0.1f * k);
            float size = 0.2f * k * (0.8f + 0.4f * ((t * 37f) % 1f));
            glow(PrimitiveType.Sphere, Box(new Vector3(size), muzzle), Flash);
        }
    }
}
