using Raylib_cs;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using EngineColor = Zephran.Engine.Color;
using EngineCamera = Zephran.Engine.Rendering.Camera;

namespace Zephran.Desktop.Rendering;

/// <summary>Glowing things drawn after the models: particles, trails, lightning bolts, then world bars and the debug overlay.
/// Particles go into a mesh of their own (<see cref="SparkMesh"/>); the rest to raylib's batch as quads, each the
/// pair of triangles (0, 1, 2) and (0, 2, 3): a quad hands over four corners where two triangles hand over six, every
/// corner a call into raylib and a vertex for the software rasteriser's single vertex thread.</summary>
internal sealed class EffectRenderer : IDisposable
{
    // One mesh per cut of a disc (SparkMesh.SideCounts), each with the directions of its rim corners facing the
    // camera, worked out once a frame for every particle.
    private readonly SparkMesh[] sparks = Array.ConvertAll(SparkMesh.SideCounts, n => new SparkMesh(n));
    private readonly Vector3[][] discRims = Array.ConvertAll(SparkMesh.SideCounts, n => new Vector3[n + 1]);
    private readonly List<Vector3> boltPoints = new();
    private Vector3 camRight, camUp, camPos, camForward;
    // Pixels a unit spans one unit in front of the camera, for sizing discs on screen.
    private float pixelsPerUnit;
    private bool softBolts;

    public void Draw(GameHost game, EngineCamera cam)
    {
        camRight = cam.transform.right;
        camUp = cam.transform.up;
        camPos = cam.transform.position;
        camForward = cam.transform.forward;
        pixelsPerUnit = cam.pixelRect.height / (2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        for (int cut = 0; cut < discRims.Length; cut++)
        {
            Vector3[] rim = discRims[cut];
            int sides = rim.Length - 1;
            for (int k = 0; k <= sides; k++)
            {
                float a = k * MathF.Tau / sides;
                rim[k] = camRight * MathF.Cos(a) + camUp * MathF.Sin(a);
            }
        }
        float now = game.Time.time;
        World world = game.World;
        softBolts = game.Display.reduceFlashing;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        IReadOnlyList<Component> all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            switch (c)
            {
                case ParticleSystem ps: DrawParticles(ps); break;
                case TrailRenderer tr: DrawTrail(tr, now); break;
                case LightningBoltEffect bolt: DrawBolts(bolt, now); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        foreach (SparkMesh mesh in sparks) mesh.Draw();
        Raylib.EndBlendMode();

        // Bars and the overlay read best over everything, with ordinary blending.
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < all.Count; i++)
            if (all[i] is WorldBar bar && !bar.IsDestroyed && bar.isActiveAndEnabled) DrawWorldBar(bar);
        DrawMarks(game.Marks);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (game.DebugDraw.Enabled) DrawDebug(game.DebugDraw);
    }

    public void Dispose()
    {
        foreach (SparkMesh mesh in sparks) mesh.Dispose();
    }

    private void DrawParticles(ParticleSystem ps)
    {
        IReadOnlyList<ParticleSystem.Particle> list = ps.Particles;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            ParticleSystem.Particle p = list[i];
            EngineColor col = ps.ColorAt(p);
            float r = p.size * 0.5f * (1f - 0.4f * (p.lifetime <= 0 ? 1 : p.age / p.lifetime));
            // Camera-facing discs, bright in the middle and fading to nothing at the rim: a halo, then the core.
            float depth = Vector3.Dot(p.position - camPos, camForward);
            float pixels = depth > 0.01f ? pixelsPerUnit / depth : float.PositiveInfinity;
            AddDisc(p.position, r * 2.2f, pixels, col.WithAlpha(col.a * 0.35f).ToRaylib());
            AddDisc(p.position, r, pixels, ColorUtil.Lighten(col, 0.35f).ToRaylib());
        }
    }

    /// <param name="pixels">Pixels a unit spans at the disc's depth.</param>
    private void AddDisc(Vector3 center, float radius, float pixels, Raylib_cs.Color inner)
    {
        int cut = SparkMesh.CutFor(radius * pixels);
        sparks[cut].Add(center, radius, discRims[cut], inner);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A corner in the colour of the one before.</summary>
    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>The quad a, b, c, d in one colour: the triangles (a, b, c) and (a, c, d).</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Vertex(a, color);
        Vertex(b);
        Vertex(c);
        Vertex(d);
    }

    private void DrawTrail(TrailRenderer tr, float now)
    {
        IReadOnlyList<(Vector3 Point, float At)> pts = tr.Points;
        if (pts.Count < 2) return;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 1; i < pts.Count; i++)
        {
            float f0 = tr.time <= 0 ? 1 : Math.Clamp(1f - (now - pts[i - 1].At) / tr.time, 0, 1);
            float f1 = tr.time <= 0 ? 1 : Math.Clamp(1f - (now - pts[i].At) / tr.time, 0, 1);
            Ribbon(pts[i - 1].Point, pts[i].Point, tr.width * f0, tr.width * f1, tr.color.WithAlpha(tr.color.a * f0), tr.color.WithAlpha(tr.color.a * f1));
        }
        Rlgl.End();
    }

    /// <summary>A flat strip from a to b turned toward the camera, tapering from width wa to wb.</summary>
    private void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        Vector3 dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        Vector3 toCam = camPos - (a + b) * 0.5f;
        Vector3 side = VectorMath.NormalizedOrZero(Vector3.Cross(dir, toCam));
        if (side == Vector3.Zero) side = camRight;
        Vector3 sa = side * wa * 0.5f, sb = side * wb * 0.5f;
        Raylib_cs.Color rca = ca.ToRaylib(), rcb = cb.ToRaylib();
        Vertex(a - sa, rca);
        Vertex(a + sa);
        Vertex(b + sb, rcb);
        Vertex(b - sb);
    }

    private void DrawBolts(LightningBoltEffect effect, float now)
    {
        if (effect.Bolts.Count == 0) return;
        Rlgl.Begin(DrawMode.Quads);
        // Index loops: a foreach over a read-only list boxes its enumerator, every frame.
        for (int b = 0; b < effect.Bolts.Count; b++)
        {
            LightningBoltEffect.Bolt bolt = effect.Bolts[b];
            float age = now - bolt.At;
            float life = effect.boltLifetime <= 0 ? 0.25f : effect.boltLifetime;
            float fade = Math.Clamp(1f - age / life, 0f, 1f);
            if (fade <= 0) continue;
            // The bolt re-forks a few times while it lives, which reads as crackle. With flashing reduced it keeps
            // one shape, loses its wide halo and fades in and out instead of snapping on.
            int flicker = softBolts ? 0 : (int)(age / 0.05f);
            if (softBolts) fade = MathF.Min(fade, Math.Clamp(age / (life * 0.3f), 0f, 1f)) * 0.6f;
            BuildBolt(bolt.From, bolt.To, bolt.Seed + flicker * 7919, boltPoints, effect.jaggedness);
            EngineColor glow = effect.glowTint.WithAlpha(effect.glowTint.a * fade);
            EngineColor core = effect.boltTint.WithAlpha(effect.boltTint.a * fade);
            float w = MathF.Max(effect.width, 0.02f);
            if (!softBolts)
                for (int i = 1; i < boltPoints.Count; i++)
                    Ribbon(boltPoints[i - 1], boltPoints[i], w * 5f, w * 5f, glow.WithAlpha(glow.a * 0.45f), glow.WithAlpha(glow.a * 0.45f));
            for (int i = 1; i < boltPoints.Count; i++)
                Ribbon(boltPoints[i - 1], boltPoints[i], w * 2f, w * 2f, glow, glow);
            for (int i = 1; i < boltPoints.Count; i++)
                Ribbon(boltPoints[i - 1], boltPoints[i], w * 0.7f, w * 0.7f, core, core);
            // One short side branch from a random joint.
            var rnd = new SmallRandom(bolt.Seed + flicker);
            if (boltPoints.Count > 4 && effect.jaggedness >= 0.5f)
            {
                int at = 1 + (int)(rnd.Next() % (uint)(boltPoints.Count - 3));
                Vector3 start = boltPoints[at];
                Vector3 along = boltPoints[at + 1] - boltPoints[at - 1];
                Vector3 jag = new(rnd.Signed(), rnd.Signed() * 0.5f, rnd.Signed());
                Vector3 end = start + along * 0.8f + jag * along.Length() * 0.6f;
                Ribbon(start, end, w * 1.6f, w * 0.3f, glow, glow.WithAlpha(0));
                Ribbon(start, end, w * 0.5f, w * 0.1f, core, core.WithAlpha(0));
            }
        }
        Rlgl.End();
    }

    /// <summary>A jagged polyline from a to b: joints pushed sideways, most in the middle, none at the ends.</summary>
    internal static void BuildBolt(Vector3 a, Vector3 b, int seed, List<Vector3> points, float jaggedness = 1f)
    {
        points.Clear();
        Vector3 d = b - a;
        float len = d.Length();
        points.Add(a);
        if (len < 1e-4f)
        {
            points.Add(b);
            return;
        }
        Vector3 dir = d / len;
        Vector3 p1 = VectorMath.NormalizedOrZero(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 p2 = Vector3.Cross(dir, p1);
        int n = Math.Clamp((int)(len / 0.3f), 6, 48);
        var rnd = new SmallRandom(seed);
        for (int i = 1; i < n; i++)
        {
            float t = i / (float)n;
            float amp = len * 0.07f * jaggedness * MathF.Sin(MathF.PI * t);
            points.Add(a + d * t + p1 * rnd.Signed() * amp + p2 * rnd.Signed() * amp * 0.6f);
        }
        points.Add(b);
    }

    private void DrawWorldBar(WorldBar bar)
    {
        if (!bar.visible || (bar.hideWhenFull && bar.fillAmount >= 1f)) return;
        Vector3 c = bar.transform.position + bar.offset;
        float w = bar.width, h = bar.height;
        float fill = Math.Clamp(bar.fillAmount, 0f, 1f);
        Vector3 left = c - camRight * w * 0.5f;
        Rlgl.Begin(DrawMode.Quads);
        float pad = h * 0.18f;
        Quad(left - camRight * pad, w + 2 * pad, h + 2 * pad, bar.backgroundColor);
        if (fill > 0) Quad(left, w * fill, h, bar.fillColor);
        if (fill > 0) Quad(left + camUp * h * 0.2f, w * fill, h * 0.3f, new EngineColor(1, 1, 1, 0.25f * bar.fillColor.a));
        Rlgl.End();
    }

    /// <summary>A camera-facing rectangle whose left edge is centred on <paramref name="leftMid"/>.</summary>
    private void Quad(Vector3 leftMid, float w, float h, EngineColor color)
    {
        Raylib_cs.Color c = color.ToRaylib();
        Vector3 u = camUp * h * 0.5f, r = camRight * w;
        Quad(leftMid - u, leftMid + u, leftMid + u + r, leftMid - u + r, c);
    }

    /// <summary>Board marks as flat ribbons lying in the board's plane, so they read as painted on the ground.</summary>
    private static void DrawMarks(WorldMarkList marks)
    {
        if (marks.Lines.Count == 0 && marks.Rings.Count == 0) return;
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < marks.Lines.Count; k++)
        {
            MarkLine l = marks.Lines[k];
            FlatRibbon(l.From, l.To, l.Width, l.Color.ToRaylib());
        }
        for (int k = 0; k < marks.Rings.Count; k++)
        {
            MarkRing r = marks.Rings[k];
            const int Segments = 40;
            Raylib_cs.Color c = r.Color.ToRaylib();
            for (int i = 0; i < Segments; i++)
            {
                float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
                Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
                float inner = MathF.Max(0f, r.Radius - r.Width * 0.5f), outer = r.Radius + r.Width * 0.5f;
                Vector3 i0 = r.Centre + d0 * inner, o0 = r.Centre + d0 * outer, i1 = r.Centre + d1 * inner, o1 = r.Centre + d1 * outer;
                Quad(i0, o0, o1, i1, c);
            }
        }
        Rlgl.End();
    }

    private static void FlatRibbon(Vector3 a, Vector3 b, float width, Raylib_cs.Color c)
    {
        Vector3 d = b - a;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        Vector3 side = new Vector3(-d.Z, 0, d.X) * (width * 0.5f);
        Quad(a - side, a + side, b + side, b - side, c);
    }

    private static void DrawDebug(DebugDrawList list)
    {
        Rlgl.DisableDepthTest();
        for (int k = 0; k < list.Cubes.Count; k++)
        {
            DebugCube cube = list.Cubes[k];
            if (cube.Solid) Raylib.DrawCubeV(cube.Center, cube.Size, cube.Color.ToRaylib());
            else Raylib.DrawCubeWiresV(cube.Center, cube.Size, cube.Color.ToRaylib());
        }
        Rlgl.Begin(DrawMode.Lines);
        for (int k = 0; k < list.Lines.Count; k++)
        {
            DebugLine line = list.Lines[k];
            Vertex(line.From, line.Color.ToRaylib());
            Vertex(line.To, line.Color.ToRaylib());
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
