using System.Runtime.CompilerServices;
using Raylib_cs;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using EngineColor = Zephran.Engine.Color;
using EngineCamera = Zephran.Engine.Rendering.Camera;

namespace Zephran.Desktop.Rendering;

/// <summary>Draws the 3D part of a frame: every active camera's view of the models and effects.</summary>
internal sealed class SceneRenderer : IDisposable
{
    // rlgl's names for the cull modes.
    private const int CullFront = 0;

    private readonly LitShader shader = new();
    private readonly LitShader instancedShader = new(instanced: true);
    // Opaque moving models drawn together: one draw per shape, cut, opacity and glow instead of one per model, which
    // is what a software rasteriser pays for most. Each copy carries its own colour (LitShader), so a crowd whose
    // tints blend from pose to pose is still one draw per part, and no new group is made for every shade it passes.
    private readonly Dictionary<(MeshShape Shape, int Level, byte Alpha, float Emission), InstanceGroup> groups = new();
    private readonly List<InstanceGroup> activeGroups = new();

    private sealed class InstanceGroup(MeshShape shape, int level, byte alpha, float emission)
    {
        public readonly MeshShape Shape = shape;
        public readonly int Level = level;
        public readonly Raylib_cs.Color Tint = new((byte)255, (byte)255, (byte)255, alpha);
        public readonly float Emission = emission;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        /// <param name="m">The copy's model matrix in raylib's layout.</param>
        public void Add(in Matrix4x4 m, Raylib_cs.Color color)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            ref Matrix4x4 t = ref Transforms[Count++];
            t = m;
            // The bottom row (always 0, 0, 0, 1 for a model) carries the colour, as raylib would hand it over.
            t.M41 = color.R / 255f;
            t.M42 = color.G / 255f;
            t.M43 = color.B / 255f;
        }
    }
    private readonly Dictionary<(MeshShape, int), GpuMesh> unitMeshes = new();
    private readonly EffectRenderer effects = new();
    private readonly ConditionalWeakTable<ModelRenderer, ModelState> modelStates = new();
    private static readonly ConditionalWeakTable<ModelRenderer, ModelState>.CreateValueCallback NewModelState =
        r => new ModelState(r.gameObject.GetComponentInParent<Animator>());
    private readonly List<ModelRenderer> statics = new();
    private readonly List<ModelRenderer> dynamics = new();
    private readonly List<EngineCamera> cameras = new();
    private readonly List<(ModelRenderer Model, float Distance)> transparents = new();
    private GpuMesh? staticBatch;
    private long staticSignature = long.MinValue;

    public int StaticBatchRebuilds { get; private set; }
    public long DrawTicks { get; private set; }
    public long StaticTicks { get; private set; }
    public long DynamicTicks { get; private set; }
    public long EffectTicks { get; private set; }
    /// <summary>Corners and triangles the moving models have handed to the GPU so far: what a software
    /// rasteriser's single vertex thread works through.</summary>
    public long ModelVertices { get; private set; }
    public long ModelTriangles { get; private set; }
    public int StaticVertices => staticBatch?.Parts.Sum(p => p.VertexCount) ?? 0;
    public int StaticCount => statics.Count;
    public int DynamicCount => dynamics.Count;

    /// <summary>How a static model has behaved: one that keeps changing (a tile that flashes, a "static" prop that
    /// moves) is taken out of the batch and drawn on its own, so it cannot force a rebuild every frame.</summary>
    private sealed class StaticHistory
    {
        public int Revision = int.MinValue;
        public int Version = int.MinValue;
        public int Changes;
        public bool Demoted => Changes > 3;
    }

    private readonly ConditionalWeakTable<ModelRenderer, StaticHistory> history = new();

    /// <summary>What the renderer keeps per moving model: the animator above it and the cut it was drawn with.</summary>
    private sealed class ModelState(Animator? animator)
    {
        public readonly Animator? Animator = animator;
        public int Level = -1;
    }

    /// <param name="background">The window's colour where no camera draws.</param>
    public void Draw(GameHost game, Raylib_cs.Color background)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        World world = game.World;
        CollectModels(world);
        cameras.Clear();
        IReadOnlyList<Component> all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is EngineCamera cam && !cam.IsDestroyed && cam.isActiveAndEnabled) cameras.Add(cam);
        FollowCameras();
        RefreshStaticBatch();
        // The first camera clears the whole window itself; clearing it before as well would be one more full-screen
        // fill for nothing.
        Rect first = cameras.Count > 0 ? cameras[0].pixelRect : default;
        if (first.width < 1 || first.height < 1) Raylib.ClearBackground(background);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(game, cameras[i], i == 0);
        Rlgl.DrawRenderBatchActive();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void CollectModels(World world)
    {
        statics.Clear();
        dynamics.Clear();
        IReadOnlyList<Component> all = world.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c is not ModelRenderer m || m.IsDestroyed || !m.visible || !m.isActiveAndEnabled) continue;
            if (m.isStatic && !m.transparent && !Restless(m)) statics.Add(m);
            else dynamics.Add(m);
        }
    }

    private bool Restless(ModelRenderer m)
    {
        StaticHistory h = history.GetValue(m, _ => new StaticHistory());
        if (h.Demoted) return true;
        int version = m.transform.Version;
        if (h.Revision != int.MinValue && (h.Revision != m.Revision || h.Version != version)) h.Changes++;
        h.Revision = m.Revision;
        h.Version = version;
        return h.Demoted;
    }

    // The static batch leaves out the faces its cameras see from behind (half of every boulder, the undersides and
    // far sides of the tiles), for the cameras where they stood when it was built; a camera moved by half the
    // margin, or a camera more or fewer, and it is built whole again. Cameras on the move get the whole batch; it
    // is trimmed again once they have stood still for a while, so a moving camera costs two builds, not one a frame.
    private const float TurnedAwayMargin = 0.5f;
    private const int StillFramesBeforeTrimming = 30;
    private readonly List<Vector3> builtEyes = new();
    private readonly List<Vector3> lastEyes = new();
    private int stillFrames;

    public int StaticTrianglesLeftOut { get; private set; }

    private void FollowCameras()
    {
        bool moved = cameras.Count != lastEyes.Count;
        for (int i = 0; !moved && i < cameras.Count; i++) moved = cameras[i].transform.position != lastEyes[i];
        lastEyes.Clear();
        foreach (EngineCamera cam in cameras) lastEyes.Add(cam.transform.position);
        stillFrames = moved ? 0 : stillFrames + 1;
        bool trimmed = builtEyes.Count > 0;
        if (trimmed && FarFromBuiltEyes()) staticSignature = long.MinValue;
        else if (!trimmed && stillFrames == StillFramesBeforeTrimming) staticSignature = long.MinValue;
    }

    private bool FarFromBuiltEyes()
    {
        if (cameras.Count != builtEyes.Count) return true;
        for (int i = 0; i < cameras.Count; i++)
            if (Vector3.DistanceSquared(cameras[i].transform.position, builtEyes[i]) > TurnedAwayMargin * TurnedAwayMargin / 4) return true;
        return false;
    }

    private void RefreshStaticBatch()
    {
        long sig = statics.Count;
        foreach (ModelRenderer m in statics)
            sig = sig * 31 + RuntimeHelpers.GetHashCode(m) * 7 + m.Revision * 131 + m.transform.Version;
        if (sig == staticSignature && staticBatch is not null) return;
        staticSignature = sig;
        staticBatch?.Dispose();
        staticBatch = null;
        builtEyes.Clear();
        if (statics.Count == 0) return;
        var data = new MeshData();
        foreach (ModelRenderer m in statics)
            data.Append(Shapes.Get(m.shape, Small(m)), ModelMatrix(m, Matrix4x4.Identity), MeshData.Pack(m.color), m.emission);
        if (stillFrames >= StillFramesBeforeTrimming)
            foreach (EngineCamera cam in cameras) builtEyes.Add(cam.transform.position);
        StaticTrianglesLeftOut = data.RemoveFacesTurnedAway(builtEyes, TurnedAwayMargin);
        staticBatch = new GpuMesh(data);
        StaticBatchRebuilds++;
    }

    /// <summary>Unit mesh → object space (size, extra rotation, offset) → world, in the engine's row-vector form.</summary>
    private static Matrix4x4 ModelMatrix(ModelRenderer m, Matrix4x4 pose)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(m.size) * pose;
        if (m.rotation != Vector3.Zero) local *= Matrix4x4.CreateFromQuaternion(VectorMath.Euler(m.rotation));
        local *= Matrix4x4.CreateTranslation(m.offset);
        return local * m.transform.localToWorldMatrix;
    }

    /// <summary>A generic look per animation state, so state changes read on screen even without a designed pose:
    /// every model under an animator pops briefly when a state begins; a model on the animator's own object
    /// then pulses, bobs or sways (by the state's name) until it returns to the resting state. Models further down
    /// are left alone after the pop, since content poses those itself.</summary>
    private static Matrix4x4 AnimatorPose(ModelRenderer m, ModelState state)
    {
        Animator? a = state.Animator;
        if (a is null || a.IsDestroyed || !a.isActiveAndEnabled || a.CurrentState.Length == 0) return Matrix4x4.Identity;
        float t = a.StateTime;
        bool entered = a.FiredTriggers.Count > 0 || a.CurrentState != a.defaultState;
        float pop = entered && t < 0.15f ? 0.12f * (1f - t / 0.15f) : 0f;
        if (a.CurrentState == a.defaultState || !ReferenceEquals(a.gameObject, m.gameObject))
            return pop > 0 ? Matrix4x4.CreateScale(1f + pop) : Matrix4x4.Identity;
        int kind = (int)((uint)StableHash(a.CurrentState) % 3);
        return kind switch
        {
            0 => Matrix4x4.CreateScale(1f + pop + 0.06f * MathF.Sin(t * 10f)),
            1 => Matrix4x4.CreateScale(1f + pop) * Matrix4x4.CreateTranslation(0, 0.08f * MathF.Abs(MathF.Sin(t * 7f)), 0),
            _ => Matrix4x4.CreateScale(1f + pop) * Matrix4x4.CreateRotationZ(0.18f * MathF.Sin(t * 6f)),
        };
    }

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h;
    }

    /// <summary>Whether a model is small enough on the board (under 1.2 units across) for the lighter tessellation:
    /// at the game's camera distance the difference is a pixel or two, and the corners saved are shaded every frame.</summary>
    private static bool Small(ModelRenderer m)
    {
        Vector3 extent = m.size * m.transform.lossyScale;
        return MathF.Max(MathF.Abs(extent.X), MathF.Max(MathF.Abs(extent.Y), MathF.Abs(extent.Z))) < 1.2f;
    }

    // The camera being drawn, for sizing models on screen: its eye, its forward axis and the pixels a unit spans one
    // unit in front of it.
    private Vector3 viewEye, viewForward;
    private float pixelsPerUnit;

    /// <summary>The cut a model is drawn with: the coarsest that keeps its outline true to the pixel on screen, never
    /// finer than its size in the world gives it.</summary>
    private int LevelOf(ModelRenderer m, in Matrix4x4 world, ModelState state)
    {
        if (!Shapes.IsRound(m.shape)) return Shapes.Fine;
        // The unit mesh's axes are the matrix's first three rows (row vectors); its round outline lies across x and z,
        // and a sphere's also along y. Cylinders and cones stand on their origin, so their middle is half way up y.
        Vector3 ax = new(world.M11, world.M12, world.M13), ay = new(world.M21, world.M22, world.M23), az = new(world.M31, world.M32, world.M33);
        float across = MathF.Max(ax.LengthSquared(), az.LengthSquared());
        if (m.shape == MeshShape.Sphere) across = MathF.Max(across, ay.LengthSquared());
        Vector3 centre = world.Translation + (m.shape is MeshShape.Cylinder or MeshShape.Cone ? ay * 0.5f : Vector3.Zero);
        float depth = Vector3.Dot(centre - viewEye, viewForward);
        float radius = depth > 0.01f ? 0.5f * MathF.Sqrt(across) * pixelsPerUnit / depth : float.PositiveInfinity;
        state.Level = Detail.Choose(state.Level, radius, Small(m) ? Shapes.Coarse : Shapes.Fine, Detail.ErrorFor(m.shape));
        return state.Level;
    }

    private GpuMesh Unit(MeshShape shape, int level)
    {
        if (!unitMeshes.TryGetValue((shape, level), out GpuMesh? g))
        {
            g = new GpuMesh(Shapes.Get(shape, level));
            unitMeshes[(shape, level)] = g;
        }
        return g;
    }

    private void DrawCamera(GameHost game, EngineCamera cam, bool first)
    {
        Rect px = cam.pixelRect;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (px.width < 1 || px.height < 1) return;
        // A full-screen camera clears instead of painting a rectangle: one fewer full-screen fill. The bottom camera
        // clears the whole window in its own colour too, so the bands beside a view kept at the board's shape read
        // as the same sky rather than as a box of another shade.
        if (first || (px.x <= 0 && px.y <= 0 && px.width >= sw && px.height >= sh)) Raylib.ClearBackground(cam.backgroundColor.ToRaylib());
        else Raylib.DrawRectangle((int)px.x, (int)px.y, (int)MathF.Ceiling(px.width), (int)MathF.Ceiling(px.height), cam.backgroundColor.ToRaylib());

        Matrix4x4 view = CameraMath.View(cam);
        Matrix4x4 proj = CameraMath.Projection(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)px.x, (int)(sh - px.y - px.height), (int)px.width, (int)px.height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // The view mirrors the left-handed world, so outward faces arrive wound clockwise.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        Vector3 eye = cam.transform.position;
        viewEye = eye;
        viewForward = cam.transform.forward;
        pixelsPerUnit = px.height / (2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        shader.SetViewPosition(eye);
        shader.SetTint(new Raylib_cs.Color(255, 255, 255, 255));
        shader.SetEmission(0f);
        long ts = System.Diagnostics.Stopwatch.GetTimestamp();
        staticBatch?.Draw(shader.Material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        long td = System.Diagnostics.Stopwatch.GetTimestamp();
        StaticTicks += td - ts;

        transparents.Clear();
        foreach (ModelRenderer m in dynamics)
        {
            if (m.transparent)
            {
                transparents.Add((m, Vector3.DistanceSquared(m.transform.position, eye)));
                continue;
            }
            Raylib_cs.Color c = m.color.ToRaylib();
            ModelState state = modelStates.GetValue(m, NewModelState);
            Matrix4x4 world = ModelMatrix(m, AnimatorPose(m, state));
            var key = (m.shape, LevelOf(m, world, state), c.A, m.emission);
            if (!groups.TryGetValue(key, out InstanceGroup? group)) groups[key] = group = new InstanceGroup(m.shape, key.Item2, c.A, m.emission);
            if (group.Count == 0) activeGroups.Add(group);
            group.Add(CameraMath.ToRaylib(world), c);
        }
        DrawGroups(eye);
        if (transparents.Count > 0)
        {
            transparents.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach ((ModelRenderer m, _) in transparents) DrawModel(m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        long te = System.Diagnostics.Stopwatch.GetTimestamp();
        DynamicTicks += te - td;
        Rlgl.DisableBackfaceCulling();
        effects.Draw(game, cam);
        Rlgl.DrawRenderBatchActive();
        EffectTicks += System.Diagnostics.Stopwatch.GetTimestamp() - te;
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawGroups(Vector3 eye)
    {
        if (activeGroups.Count == 0) return;
        instancedShader.SetViewPosition(eye);
        foreach (InstanceGroup g in activeGroups)
        {
            instancedShader.SetTint(g.Tint);
            instancedShader.SetEmission(g.Emission);
            IReadOnlyList<Mesh> parts = Unit(g.Shape, g.Level).Parts;
            // An index loop: a foreach over a read-only list boxes its enumerator.
            for (int i = 0; i < parts.Count; i++)
            {
                Raylib.DrawMeshInstanced(parts[i], instancedShader.Material, g.Transforms, g.Count);
                ModelVertices += (long)parts[i].VertexCount * g.Count;
                ModelTriangles += (long)parts[i].TriangleCount * g.Count;
            }
            g.Count = 0;
        }
        activeGroups.Clear();
    }

    private void DrawModel(ModelRenderer m)
    {
        ModelState state = modelStates.GetValue(m, NewModelState);
        Matrix4x4 world = ModelMatrix(m, AnimatorPose(m, state));
        shader.SetTint(m.color.ToRaylib());
        shader.SetEmission(m.emission);
        Unit(m.shape, LevelOf(m, world, state)).Draw(shader.Material, CameraMath.ToRaylib(world));
    }

    public void Dispose()
    {
        staticBatch?.Dispose();
        foreach (GpuMesh g in unitMeshes.Values) g.Dispose();
        unitMeshes.Clear();
        shader.Dispose();
        instancedShader.Dispose();
        effects.Dispose();
    }
}
