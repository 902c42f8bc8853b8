using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Eases apart agents that stand closer than the sum of their radii, each by half the overlap,
/// no faster than it walks; an agent walking into another also steps to its right, so agents
/// meeting head on pass each other. Neighbours are found through a hashed grid rebuilt every frame.
/// </summary>
internal sealed class AgentSeparation
{
    const float MinPushSpeed = 1f;    // metres per second, so even a slow or halted agent gets out of the way

    Vector3[] _position = [];
    Vector2[] _push = [];
    int[] _cellX = [], _cellZ = [], _next = [], _head = [];

    public void Apply(List<NavMeshAgent> agents, float dt)
    {
        int n = agents.Count;
        if (_position.Length < n)
        {
            int size = Math.Max(n, _position.Length * 2);
            _position = new Vector3[size];
            _push = new Vector2[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _next = new int[size];
        }
        int buckets = 64;
        while (buckets < n * 2) buckets <<= 1;
        if (_head.Length != buckets) _head = new int[buckets];
        Array.Fill(_head, -1);

        float maxRadius = 0.05f;
        for (int i = 0; i < n; i++)
            if (agents[i].OnMesh) maxRadius = MathF.Max(maxRadius, agents[i].radius);
        float cell = 2f * maxRadius, inv = 1f / cell;
        int mask = buckets - 1;

        for (int i = 0; i < n; i++)
        {
            _push[i] = Vector2.Zero;
            if (!agents[i].OnMesh) continue;
            var p = agents[i].nextPosition;
            _position[i] = p;
            int cx = (int)MathF.Floor(p.X * inv), cz = (int)MathF.Floor(p.Z * inv);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int key = Hash(cx, cz) & mask;
            _next[i] = _head[key];
            _head[key] = i;
        }

        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.OnMesh) continue;
            var pi = _position[i];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = _cellX[i] + dx, cz = _cellZ[i] + dz;
                    for (int j = _head[Hash(cx, cz) & mask]; j >= 0; j = _next[j])
                    {
                        // Each pair once, and only from its own cell (other cells may share the bucket).
                        if (j <= i || _cellX[j] != cx || _cellZ[j] != cz) continue;
                        var b = agents[j];
                        var pj = _position[j];
                        float reach = a.radius + b.radius;
                        float ox = pj.X - pi.X, oz = pj.Z - pi.Z;
                        float d2 = ox * ox + oz * oz;
                        if (d2 >= reach * reach || MathF.Abs(pj.Y - pi.Y) >= 0.5f * (a.height + b.height)) continue;
                        float d = MathF.Sqrt(d2);
                        Vector2 dir;
                        if (d > 1e-4f) dir = new Vector2(ox / d, oz / d);
                        else
                        {
                            // Standing on the same spot: part them along a direction fixed by the pair.
                            float angle = (i * 7919 + j * 104729) % 360 * Mathx.Deg2Rad;
                            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                        }
                        float half = (reach - d) * 0.5f;
                        _push[i] -= dir * half;
                        _push[j] += dir * half;
                        // Walking into someone: also step to the right, so two agents meeting head on pass.
                        _push[i] += Sidestep(a.velocity, dir) * half;
                        _push[j] += Sidestep(b.velocity, -dir) * half;
                        any = true;
                    }
                }
        }
        if (!any) return;

        for (int i = 0; i < n; i++)
        {
            var push = _push[i];
            if (push == Vector2.Zero) continue;
            var a = agents[i];
            float limit = MathF.Max(a.speed, MinPushSpeed) * dt;
            float length = push.Length();
            if (length > limit) push *= limit / length;
            a.Nudge(new Vector3(push.X, 0f, push.Y));
        }
    }

    /// <summary>The agent's right hand (in x and z) when the other one is ahead of it, else zero.</summary>
    static Vector2 Sidestep(Vector3 velocity, Vector2 towardOther)
    {
        var v = new Vector2(velocity.X, velocity.Z);
        float speed = v.Length();
        if (speed < 1e-3f) return Vector2.Zero;
        v /= speed;
        return Vector2.Dot(v, towardOther) > 0f ? new Vector2(v.Y, -v.X) : Vector2.Zero;
    }

    static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
