using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>Draws the running scene through its main camera: sky, terrain, static scenery, every live
/// look (models animate their legs, antennae, jaws and wings), blob shadows and, in the debug view, the
/// debug lines. Window thread only.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>A shader with its material and the uniform locations the renderer sets.</summary>
    sealed class Program3D
    {
        public Shader Shader;
        public Material Material;
        public int Body, Gloss, SunDir, SunColor, Sky, Ground, View, Fog, FogRange, SeeFrom, SeeTo, SeeRadius, SeeKeep, GradeTint, GradeLevels, SunMap, ShadowFade;

        public Program3D(string vs, string fs, bool sunShadow)
        {
            Shader = sunShadow ? Raylib.LoadShaderFromMemory(Shaders.WithSunShadow(vs), Shaders.WithSunShadow(fs)) : Raylib.LoadShaderFromMemory(vs, fs);
            Body = Raylib.GetShaderLocation(Shader, "bodyColor");
            Gloss = Raylib.GetShaderLocation(Shader, "gloss");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Sky = Raylib.GetShaderLocation(Shader, "skyAmbient");
            Ground = Raylib.GetShaderLocation(Shader, "groundAmbient");
            View = Raylib.GetShaderLocation(Shader, "viewPos");
            Fog = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            SeeFrom = Raylib.GetShaderLocation(Shader, "seeFrom");
            SeeTo = Raylib.GetShaderLocation(Shader, "seeTo");
            SeeRadius = Raylib.GetShaderLocation(Shader, "seeRadius");
            SeeKeep = Raylib.GetShaderLocation(Shader, "seeKeep");
            GradeTint = Raylib.GetShaderLocation(Shader, "gradeTint");
            GradeLevels = Raylib.GetShaderLocation(Shader, "gradeLevels");
            SunMap = Raylib.GetShaderLocation(Shader, "sunMap");
            ShadowFade = Raylib.GetShaderLocation(Shader, "shadowFade");
            if (sunShadow && SunMap < 0) Log.Warn("a shadow shader did not compile");
            if (SunDir < 0) Log.Warn("a shader did not compile; drawing with the default one");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    /// <summary>The programs the scene is drawn with, with or without the sun's shadow.</summary>
    sealed class ProgramSet
    {
        public readonly Program3D Lit, Instanced, InstancedSolid, InstancedFar, VertexLit, Scenery;
        public readonly Program3D[] All;

        public ProgramSet(bool sunShadow)
        {
            Lit = new Program3D(Shaders.LitVertex, Shaders.LitFragment, sunShadow);
            Instanced = new Program3D(Shaders.InstancedVertex, Shaders.InstancedFragment, sunShadow);
            InstancedSolid = new Program3D(Shaders.InstancedVertex, Shaders.InstancedSolidFragment, sunShadow);
            InstancedFar = new Program3D(Shaders.InstancedFarVertex, Shaders.VertexLitFragment, sunShadow);
            ReadInstances(Instanced.Shader);
            ReadInstances(InstancedSolid.Shader);
            ReadInstances(InstancedFar.Shader);
            VertexLit = new Program3D(Shaders.VertexLitVertex, Shaders.VertexLitFragment, sunShadow);
            Scenery = new Program3D(Shaders.VertexLitVertex, Shaders.SceneryFragment, sunShadow);
            All = new[] { Lit, Instanced, InstancedSolid, InstancedFar, VertexLit, Scenery };
        }
    }

    Program3D lit = null!, instanced = null!, instancedSolid = null!, instancedFar = null!, vertexLit = null!, scenery = null!;
    // Ground and scenery beyond the shadow's reach skip its lookup, the dearest part of it per pixel.
    Program3D vertexLitUnshaded = null!, sceneryUnshaded = null!;
    Program3D[] programs = null!;
    readonly List<Program3D> lightingTargets = new();
    ProgramSet? plainSet, shadowSet;
    Program3D current = null!;
    readonly MeshCache cache = new();
    SunShadow? sun;
    // The sun's depth passes: instanced bodies and plain meshes, no colour.
    Material depthInstanced, depthPlain;
    // What the scene's list of live looks held when last sorted: bodies drawn instanced, the rest one by one.
    readonly List<Body> bodies = new();
    readonly List<Look> loose = new();
    readonly Dictionary<Look, Body> bodyOf = new();
    readonly Dictionary<SceneObject, Motion> looseMotions = new();
    readonly Dictionary<(string, Facets, bool), CreatureBatch> batches = new();
    // Nearest levels first, so the depth test spares the pixels of bodies behind them.
    readonly List<CreatureBatch> batchList = new();
    // This frame's bodies in view, nearest first.
    Body[] seen = new Body[64];
    int[] seenLevel = new int[64];
    float[] seenAway = new float[64];
    int[] seenOrder = new int[64];
    int seenCount;
    SeeThrough seeThrough;
    int looksVersion = -1;
    readonly StaticScenery statics;
    readonly Dictionary<TerrainLook, TerrainMesh> terrains = new();
    readonly List<(Vector3 pos, float size, float alpha)> shadows = new();
    // Looks drawn one by one this frame that cast into the sun's picture, with their transforms.
    readonly List<(MeshCache.Entry meshes, Matrix4x4 transform)> looseCasters = new();
    Texture2D shadowTex;
    Scene? lastScene;
    TerrainLook? ground;

    // Camera of this frame.
    Vector3 camPos, camFwd, camRight, camUp;
    float tanHalfV, aspect, far, fogEnd = float.MaxValue;
    Vector3? playerAt;
    bool translucentBodies;
    SeeThrough tube;
    public int DrawCalls { get; private set; }
    /// <summary>Draw calls of this frame that drew creature bodies (instanced, all bodies of a model at once).</summary>
    public int CreatureDrawCalls { get; private set; }
    /// <summary>When set, every mesh draw of the next frames is written to it (the benchmark replays them).</summary>
    public FrameRecord? Record;
    public float ShakeSeconds;

    sealed class Motion
    {
        public Vector3 LastPos;
        public long Frame;
        public float Speed;
        public Animator? Animator;
        /// <summary>Set when the looks were sorted again: the next read starts it over, as a new one.</summary>
        public bool Stale;

        public Motion Begin(SceneObject root)
        {
            LastPos = root.Position;
            Frame = Clock.FrameCount;
            Speed = 0f;
            Animator = root.GetInParents<Animator>() ?? root.GetInChildren<Animator>();
            Stale = false;
            return this;
        }
    }

    /// <summary>A model root with its parts' scene objects and looks in the model's part order.</summary>
    sealed class Body
    {
        public required Look Root;
        public required ModelDef Def;
        public required SceneObject?[] Parts;
        public required Look?[] PartLooks;
        public required Motion Motion;
        /// <summary>Its model's batches from close by (in the see-through tube, out of it) to far off; the
        /// same parts in the same order.</summary>
        public required CreatureBatch[] Levels;
    }

    // Bodies made ahead for the roots of the scene's parked copies (a dead body coming into play would
    // make one), and bodies of roots that are gone, for the next roots of their models (dead bodies come
    // and go every few seconds).
    readonly Dictionary<Look, Body> parkedBodies = new();
    readonly List<Body> spareBodies = new();
    int parkedSeen;

    public SceneRenderer()
    {
        statics = new StaticScenery(cache);
        UsePrograms(sunShadow: false);
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        shadowTex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(shadowTex, TextureFilter.Bilinear);
    }

    public void Draw(Scene scene, int width, int height, bool debug)
    {
        DrawCalls = 0;
        CreatureDrawCalls = 0;
        Record?.Clear();
        if (scene != lastScene) Reset(scene);
        var lighting = scene.TryService<SceneLighting>() ?? DefaultLighting;
        var cam = CameraView.Main;
        Blending(false);
        DrawSky(lighting, cam, width, height);

        if (cam == null) { Blending(true); return; }

        SetCamera(cam, width, height);
        var player = scene.FindWithTag("Player");
        playerAt = player?.Position;
        fogEnd = lighting.FogEnd > lighting.FogStart ? lighting.FogEnd : float.MaxValue;
        var rc = new Camera3D(camPos, camPos + camFwd, camUp, cam.FieldOfView, CameraProjection.Perspective);
        if (Record != null) { Record.Camera = rc; Record.Near = cam.Near; Record.Far = cam.Far; }

        statics.Refresh();
        Prepare(scene);
        bool sunShadow = SunShadowOn();
        Begin3D(rc, cam.Near, cam.Far);
        SetLighting(lighting);
        SetSeeThrough(cam.SeeThrough);
        if (sunShadow) SetSunShadow();

        DrawObjects(scene);
        HandOver();
        statics.Draw(this, camPos, fogEnd);
        HandOver();
        Blending(true);
        if (!sunShadow) DrawShadows(lighting); // blobs stand in for the sun's shadow
        if (debug) DrawDebugLines();

        HandOver();
        End3D();
        if (sunShadow) CastShadows(lighting);
    }

    /// <summary>Our world is left-handed (+X right of +Z forward): the projection mirrors X and the faces
    /// that the mirror turned around are culled.</summary>
    public static void Begin3D(Camera3D camera, float near, float far)
    {
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
    }

    public static void End3D()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    static readonly SceneLighting DefaultLighting = new();

    /// <summary>Readies an instanced shader. raylib feeds the instance matrices to the model-matrix slot
    /// in older releases and its own slot in newer ones: unset, it would overwrite the vertex attributes.</summary>
    static void ReadInstances(Shader shader)
    {
        int instanceTx = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceTx;
        shader.Locs[InstanceTransformSlot] = instanceTx;
    }
    const int InstanceTransformSlot = 29;

    void UsePrograms(bool sunShadow)
    {
        var set = sunShadow ? shadowSet ??= new ProgramSet(true) : plainSet ??= new ProgramSet(false);
        (lit, instanced, instancedSolid, instancedFar, vertexLit, scenery, programs) = (set.Lit, set.Instanced, set.InstancedSolid, set.InstancedFar, set.VertexLit, set.Scenery, set.All);
        var plain = sunShadow ? plainSet ??= new ProgramSet(false) : set;
        (vertexLitUnshaded, sceneryUnshaded) = (plain.VertexLit, plain.Scenery);
        lightingTargets.Clear();
        lightingTargets.AddRange(set.All);
        if (plain != set) lightingTargets.AddRange(new[] { plain.VertexLit, plain.Scenery });
    }

    /// <summary>Whether the sun's shadow can fall on something within radius of centre.</summary>
    public bool ShadeReaches(Vector3 centre, float radius)
    {
        if (programs == plainSet?.All) return false;
        var at = playerAt ?? camPos;
        return Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(at.X, at.Z)) - radius < SunShadow.Reach;
    }

    /// <summary>Whether this frame has the sun's shadow (the settings ask for it and the GL can): the
    /// programs follow, made the first time they are needed.</summary>
    bool SunShadowOn()
    {
        bool on = GameSettings.Current.Shadows == ShadowQuality.High;
        if (on && sun == null)
        {
            sun = new SunShadow();
            depthPlain = Raylib.LoadMaterialDefault();
            depthPlain.Shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            depthInstanced = Raylib.LoadMaterialDefault();
            depthInstanced.Shader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.DepthFragment);
            ReadInstances(depthInstanced.Shader);
            if (!sun.Ready) Log.Warn("no depth picture for the sun's shadow; blob shadows stand in");
        }
        on &= sun is { Ready: true };
        if (on != (programs == shadowSet?.All)) UsePrograms(on);
        return on;
    }

    /// <summary>The sun's depth passes, for the next frame: the scenery when the square moved, then the
    /// creatures over a copy of it, those near enough for their shadow to show, each with a coarse mesh
    /// (a shadow shows no facets, but the distant mesh's outline shows in the shadow right under the
    /// player), and the looks drawn one by one.</summary>
    void CastShadows(SceneLighting lighting)
    {
        var s = sun!;
        if (s.Place(playerAt ?? camPos, lighting.SunDirection) || statics.Changed)
        {
            s.BeginScenery();
            RecordPass();
            statics.DrawNear(this, s.Centre, SunShadow.Radius, depthPlain);
            s.End();
        }
        s.BeginLive();
        RecordPass();
        for (int i = 0; i < batchList.Count; i++)
        {
            var b = batchList[i];
            if (b.Casters == 0) continue;
            var mesh = b.Facets == Facets.Distant ? b.Meshes : cache.Model(b.Model, Facets.Middle);
            DrawCalls += b.Draw(depthInstanced, mesh, b.Casters);
            Record?.AddInstanced(b, depthInstanced, mesh, b.Casters);
        }
        foreach (var (meshes, transform) in looseCasters)
            foreach (var m in meshes.Gpu) DrawMesh(m, depthPlain, transform);
        s.End();
    }

    void RecordPass() => Record?.BeginPass(sun!.Current, sun.Live(0), sun.Live(1));

    /// <summary>The picture the view reads, and round whom its shadows fade out.</summary>
    void SetSunShadow()
    {
        var at = playerAt ?? camPos;
        var fade = new Vector4(at.X, at.Z, SunShadow.Reach, 1f / (SunShadow.Reach - SunShadow.FadeStart));
        foreach (var p in programs)
        {
            current = p;
            if (p.SunMap >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.SunMap, sun!.WorldToMap);
            if (p.ShadowFade >= 0) Raylib.SetShaderValue(p.Shader, p.ShadowFade, &fade, ShaderUniformDataType.Vec4);
            p.Material.Maps[1].Texture = sun!.Map;
        }
    }

    /// <summary>Sends what is drawn so far to the rasteriser. Software GL starts its worker threads on it
    /// while this thread prepares the next part of the frame; with a single hand-over at the end of
    /// the frame the two would take turns.</summary>
    static void HandOver() => NativeGl.Flush();

    /// <summary>Everything but the blob shadows is opaque, so it is drawn without blending: with
    /// multisampling, blending reads back every sample of every pixel drawn.</summary>
    static void Blending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    void Reset(Scene scene)
    {
        lastScene = scene;
        foreach (var t in terrains.Values) t.Dispose();
        terrains.Clear();
        statics.Dispose();
        bodies.Clear();
        loose.Clear();
        bodyOf.Clear();
        spareBodies.Clear();
        parkedBodies.Clear();
        parkedSeen = 0;
        looseMotions.Clear();
        looksVersion = -1;
        ground = null;
        sun?.Clear();
    }

    void SetCamera(CameraView cam, int width, int height)
    {
        var o = cam.SceneObject;
        camPos = o.Position;
        if (ShakeSeconds > 0f)
        {
            float a = MathF.Min(ShakeSeconds, 0.25f) * 0.35f;
            camPos += new Vector3(MathF.Sin(Clock.RealTime * 90f), MathF.Cos(Clock.RealTime * 77f), 0) * a;
        }
        camFwd = o.Forward; camRight = o.Right; camUp = o.Up;
        tanHalfV = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        aspect = width / (float)Math.Max(height, 1);
        far = cam.Far;
    }

    /// <summary>Whether a sphere can be seen by this frame's camera (a cone test against the frustum;
    /// past the fog's end nothing shows).</summary>
    public bool InView(Vector3 centre, float radius)
    {
        var d = centre - camPos;
        float z = Vector3.Dot(d, camFwd);
        if (z < -radius || z > MathF.Min(far, fogEnd) + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, camRight)), y = MathF.Abs(Vector3.Dot(d, camUp));
        float zz = MathF.Max(z, 0f);
        return x <= zz * tanHalfV * aspect + radius * 1.5f && y <= zz * tanHalfV + radius * 1.5f;
    }

    void SetLighting(SceneLighting l)
    {
        foreach (var p in lightingTargets)
        {
            current = p;
            var sun = Vector3.Normalize(l.SunDirection);
            SetVec3(p.SunDir, sun);
            SetVec3(p.SunColor, Vec(l.SunColor) * l.SunIntensity);
            SetVec3(p.Sky, Vec(l.Ambient));
            SetVec3(p.Ground, Vec(l.Ambient) * new Vector3(0.62f, 0.55f, 0.45f));
            SetVec3(p.View, camPos);
            SetVec3(p.Fog, Vec(l.FogColor));
            var range = new Vector2(l.FogStart, l.FogEnd);
            Raylib.SetShaderValue(p.Shader, p.FogRange, &range, ShaderUniformDataType.Vec2);
            SetVec3(p.GradeTint, Vec(l.GradeTint));
            var levels = new Vector2(l.Saturation, l.Contrast);
            if (p.GradeLevels >= 0) Raylib.SetShaderValue(p.Shader, p.GradeLevels, &levels, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>The camera's see-through tube, for every program that honours it (not the ground's).</summary>
    void SetSeeThrough(SeeThrough s)
    {
        tube = s;
        var radius = s.IsOn ? new Vector2(s.NearRadius, s.FarRadius) : Vector2.Zero;
        foreach (var p in lightingTargets)
        {
            if (p.SeeRadius < 0) continue;
            current = p;
            SetVec3(p.SeeFrom, s.From);
            SetVec3(p.SeeTo, s.To);
            Raylib.SetShaderValue(p.Shader, p.SeeRadius, &radius, ShaderUniformDataType.Vec2);
            var keep = new Vector4(s.KeepCentre, s.KeepRadius);
            if (p.SeeKeep >= 0) Raylib.SetShaderValue(p.Shader, p.SeeKeep, &keep, ShaderUniformDataType.Vec4);
        }
    }

    void SetVec3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(current.Shader, loc, &v, ShaderUniformDataType.Vec3); }

    void SetFloat(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(current.Shader, loc, &v, ShaderUniformDataType.Float); }
    static Vector3 Vec(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    static void DrawSky(SceneLighting l, CameraView? cam, int w, int h)
    {
        var top = Grade(l.SkyTop, l);
        var horizon = Grade(l.SkyHorizon, l);
        var fog = Grade(l.FogColor, l);
        NativeGl.Clear(fog);
        float horizonY = h * 0.5f;
        if (cam != null)
        {
            // Where the horizon crosses the screen's middle for this camera's pitch.
            var f = cam.SceneObject.Forward;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            float t = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
            horizonY = h * 0.5f + MathF.Tan(pitch) / t * h * 0.5f;
        }
        int hy = (int)Math.Clamp(horizonY, 0, h);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, w, hy, top, horizon);
        int band = Math.Max(1, h / 14);
        Raylib.DrawRectangleGradientV(0, hy, w, band, horizon, fog);
    }

    /// <summary>The level's colour grade for a colour drawn without the shaders (the sky).</summary>
    public static Color Grade(Rgba c, SceneLighting l)
    {
        var v = Vec(c) * Vec(l.GradeTint);
        float luma = Vector3.Dot(v, new Vector3(0.299f, 0.587f, 0.114f));
        v = Vector3.Lerp(new Vector3(luma), v, l.Saturation);
        v = Vector3.Clamp((v - new Vector3(0.5f)) * l.Contrast + new Vector3(0.5f), Vector3.Zero, Vector3.One);
        return new Color((byte)(v.X * 255f + 0.5f), (byte)(v.Y * 255f + 0.5f), (byte)(v.Z * 255f + 0.5f), (byte)255);
    }

    // ---------------- objects ----------------

    /// <summary>This frame's bodies into their batches, poses sent once for the view and the sun's pass.</summary>
    void Prepare(Scene scene)
    {
        shadows.Clear();
        translucentBodies = false;
        var looks = SceneLooks.Of(scene);
        if (looks.Version != looksVersion) Sort(looks);
        for (int i = 0; i < batchList.Count; i++) batchList[i].Clear();
        seenCount = 0;
        seeThrough = CameraView.Main?.SeeThrough ?? default;
        for (int i = 0; i < bodies.Count; i++) Choose(bodies[i]);
        for (int i = 0; i < seenCount; i++) seenOrder[i] = i;
        Array.Sort(seenAway, seenOrder, 0, seenCount);
        float castsWithin = (playerAt is Vector3 p ? Vector3.Distance(p, camPos) : 0f) + SunShadow.Reach + CasterMargin;
        for (int i = 0; i < seenCount; i++)
        {
            int k = seenOrder[i];
            int level = seenLevel[k];
            // Where a crowd of one kind stands close by, only its nearest bodies are drawn smooth: the rest
            // look nearly the same lit per vertex, and cost a small part of it. Counted per model, so the
            // player's mates among a crowd of raiders stay smooth.
            if (level == 1 && seen[k].Levels[1].Count >= SmoothBudget) level = 2;
            AddBody(seen[k], seen[k].Levels[level], seenAway[i] <= castsWithin);
        }
        for (int i = 0; i < batchList.Count; i++) batchList[i].Upload();
    }

    void DrawObjects(Scene scene)
    {
        var looks = SceneLooks.Of(scene);
        for (int i = 0; i < looks.Terrains.Count; i++)
            if (looks.Terrains[i] is { IsLive: true, Visible: true } t) DrawTerrain(t);
        looseCasters.Clear();
        for (int i = 0; i < loose.Count; i++)
            if (loose[i].Visible) DrawLook(loose[i]);
        if (translucentBodies) Blending(true);
        DrawBatches();
        if (translucentBodies) Blending(false);
    }

    /// <summary>Sorts the scene's live looks (after any appeared or went): static ones are baked into
    /// the scenery, model roots become bodies drawn instanced with their parts, the rest are drawn one by one.</summary>
    void Sort(SceneLooks looks)
    {
        looksVersion = looks.Version;
        foreach (var (o, m) in looseMotions)
            if (o.Destroyed) looseMotions.Remove(o);
            else m.Stale = true;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Root.Destroyed && bodyOf.Remove(bodies[i].Root)) spareBodies.Add(bodies[i]);
        var parked = looks.Parked;
        if (parkedSeen < parked.Count)
        {
            for (; parkedSeen < parked.Count; parkedSeen++)
                if (IsBodyRoot(parked[parkedSeen]) && Models.Get(parked[parkedSeen].Model!) is { } def) parkedBodies[parked[parkedSeen]] = NewBody(parked[parkedSeen], def);
            // Room for them all once they are in play, with the bodies drawn now.
            bodyOf.EnsureCapacity(2 * (bodies.Count + parkedBodies.Count) + 64);
        }
        bodies.Clear();
        loose.Clear();
        var list = looks.Looks;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l.Shape == Shape.None)
            {
                if (IsBodyRoot(l)) { var b = BodyFor(l); if (b != null) bodies.Add(b); }
                else if (l.CastShadow) loose.Add(l);
                continue;
            }
            var root = l.Shape == Shape.Model ? l.SceneObject.Parent?.Get<Look>() : null;
            bool partOfRoot = root is { Shape: Shape.None, Part: null } && root.Model == l.Model;
            if (l.Static || (partOfRoot && root!.Static))
            {
                if (!statics.Knows(l)) statics.Add(l);
                continue;
            }
            if (partOfRoot && root!.IsLive) continue; // drawn with its body
            loose.Add(l);
        }
        if (bodyOf.Count > bodies.Count * 2 + 64)
        {
            bodyOf.Clear();
            foreach (var b in bodies) bodyOf[b.Root] = b;
        }
    }

    static bool IsBodyRoot(Look l) => l is { Shape: Shape.None, Model: not null, Part: null, Static: false };

    Body? BodyFor(Look root)
    {
        if (bodyOf.TryGetValue(root, out var body))
        {
            bool whole = true;
            foreach (var p in body.Parts) if (p is { Destroyed: true }) whole = false;
            if (whole) return body;
        }
        var def = Models.Get(root.Model!);
        var near = def == null ? null : BatchFor(def, Facets.Smooth, seenThrough: true);
        if (def == null || near == null) return null;
        var o = root.SceneObject;
        var had = body;
        if (had == null && parkedBodies.Remove(root, out var made) && made.Def == def) body = made;
        var b = (body?.Def == def ? body : TakeSpare(def)) ?? NewBody(root, def);
        b.Root = root;
        for (int i = 0; i < b.Parts.Length; i++)
        {
            b.Parts[i] = o.FindChild(def.Parts[i].Name);
            b.PartLooks[i] = b.Parts[i]?.Get<Look>();
        }
        if (had != null) b.Motion = had.Motion;
        else b.Motion.Begin(o);
        if (b.Levels[0] == null)
        {
            b.Levels[0] = near;
            b.Levels[1] = BatchFor(def, Facets.Smooth)!;
            b.Levels[2] = BatchFor(def, Facets.Middle) ?? near;
            b.Levels[3] = BatchFor(def, Facets.Distant) ?? near;
        }
        return bodyOf[root] = b;
    }

    // Its batches are looked up when it is first used: made now, they would change the order models are drawn in.
    static Body NewBody(Look root, ModelDef def) => new()
    {
        Root = root,
        Def = def,
        Parts = new SceneObject?[def.Parts.Count],
        PartLooks = new Look?[def.Parts.Count],
        Motion = new Motion(),
        Levels = new CreatureBatch[4],
    };

    Body? TakeSpare(ModelDef def)
    {
        for (int i = spareBodies.Count - 1; i >= 0; i--)
        {
            if (spareBodies[i].Def != def) continue;
            var b = spareBodies[i];
            spareBodies.RemoveAt(i);
            return b;
        }
        return null;
    }

    CreatureBatch? BatchFor(ModelDef def, Facets facets, bool seenThrough = false)
    {
        if (batches.TryGetValue((def.Name, facets, seenThrough), out var b)) return b;
        var e = cache.Model(def.Name, facets);
        b = e == null ? null : new CreatureBatch(def.Name, e, facets, seenThrough, def.Parts.Count);
        if (b == null) return null;
        int at = batchList.Count;
        while (at > 0 && batchList[at - 1].Facets > facets) at--;
        batchList.Insert(at, b);
        return batches[(def.Name, facets, seenThrough)] = b;
    }

    void DrawTerrain(TerrainLook t)
    {
        ground ??= t;
        if (!terrains.TryGetValue(t, out var mesh) || mesh.Version != t.Version)
        {
            mesh?.Dispose();
            terrains[t] = mesh = new TerrainMesh(t, statics.GrassCover);
        }
        foreach (var tile in mesh.Tiles)
        {
            if (!InView(tile.Centre, tile.Radius)) continue;
            float d = MathF.Max(0f, Vector3.Distance(tile.Centre, camPos) - tile.Radius);
            if (d > fogEnd) continue;
            var program = ShadeReaches(tile.Centre, tile.Radius) ? vertexLit : vertexLitUnshaded;
            DrawMesh(tile.Lods[TerrainMesh.LodFor(d)], program.Material, Matrix4x4.Identity);
        }

    }

    void DrawLook(Look l)
    {
        var o = l.SceneObject;
        if (l.CastShadow) QueueShadow(l);
        if (l.Shape == Shape.None) return;
        var e = cache.For(l);
        if (e == null) return;

        var pos = o.Position;
        var scale = o.Scale;
        float maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = pos + Vector3.Transform(e.Centre * scale, o.Rotation);
        if (!InView(centre, e.Radius * maxScale)) return;

        var rot = o.Rotation;
        if (l.Shape == Shape.Model && l.Part != null && Models.Get(l.Model!)?.FindPart(l.Part) is { } partDef)
            rot = Posed(l, partDef, MotionOf(o.Parent ?? o), o, PartMotions.GroundUnder(o.Parent ?? o, ground));
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        if (l.Shape != Shape.Model && l.Offset != Vector3.Zero) m = Matrix4x4.CreateTranslation(l.Offset) * m;
        current = lit;
        SetVec3(lit.Body, Vec(l.Color));
        SetFloat(lit.Gloss, l.Gloss);
        lit.Material.Maps[0].Color = new Color(l.Tint.R, l.Tint.G, l.Tint.B, (byte)255);
        foreach (var mesh in e.Gpu) DrawMesh(mesh, lit.Material, Matrix4x4.Transpose(m));
        if (l.CastShadow || (l.Shape == Shape.Model && o.Parent?.Get<Look>() is { CastShadow: true })) looseCasters.Add((e, Matrix4x4.Transpose(m)));
    }

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        Record?.Add(mesh, material, transform);
        DrawCalls++;
    }

    /// <summary>Distances (over the body's scale) where a creature's facets go from smooth to coarse and
    /// from coarse to distant; the camera's see-through tube ends within the first.</summary>
    const float SmoothModelDistance = 10f, MiddleModelDistance = 20f, NearLensClearance = 1.2f;
    /// <summary>How many bodies of one model at most are drawn smooth (those in the see-through tube aside).</summary>
    const int SmoothBudget = 16;
    /// <summary>Bodies this much beyond the sun shadow's reach still cast into it: a shadow falls a little
    /// way from its body.</summary>
    const float CasterMargin = 2f;

    /// <summary>A creature walking past the lens, or standing between the camera and the player, would
    /// fill the screen and hide the player: it is left out while it does.</summary>
    bool HidesThePlayer(Vector3 centre, float radius)
    {
        if (Vector3.Distance(centre, camPos) < radius + NearLensClearance) return true;
        if (playerAt is not Vector3 target) return false;
        var toPlayer = target - camPos;
        float length = toPlayer.Length();
        if (length < 1e-3f) return false;
        float along = Vector3.Dot(centre - camPos, toPlayer / length);
        if (along <= 0f || along >= length - radius) return false;
        var nearest = camPos + toPlayer / length * along;
        return Vector3.Distance(centre, nearest) < radius * 0.7f;
    }

    static bool IsPlayers(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p.Tag == "Player") return true;
        return false;
    }

    /// <summary>Whether a body is drawn this frame, and at which level: noted for sorting.</summary>
    void Choose(Body body)
    {
        var root = body.Root;
        if (!root.Visible) return;
        var o = root.SceneObject;
        if (root.CastShadow) QueueShadow(root);
        var e = body.Levels[0].Meshes;
        var scale = o.Scale;
        float maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = o.Position + Vector3.Transform(e.Centre * scale, o.Rotation);
        float radius = e.Radius * maxScale;
        if (!InView(centre, radius * 1.3f)) return;
        var motion = Step(body.Motion, o);
        if (motion.Animator != null && HidesThePlayer(centre, radius) && !IsPlayers(o)) return;
        // Facets that no pixel shows cost the rasteriser all the same: fewer of them the farther off.
        // Small bodies count at full size: the see-through tube reaches the smooth distance, and only the
        // smooth level honours it.
        float distance = Vector3.Distance(centre, camPos);
        float away = distance / MathF.Max(maxScale, 1f);
        int level = away >= MiddleModelDistance ? 3 : away >= SmoothModelDistance ? 2 : InTube(centre, radius) ? 0 : 1;
        if (seenCount == seen.Length)
        {
            Array.Resize(ref seen, seenCount * 2);
            Array.Resize(ref seenLevel, seenCount * 2);
            Array.Resize(ref seenAway, seenCount * 2);
            Array.Resize(ref seenOrder, seenCount * 2);
        }
        seen[seenCount] = body;
        seenLevel[seenCount] = level;
        seenAway[seenCount++] = distance;
    }

    /// <summary>Whether a sphere may reach into the camera's see-through tube.</summary>
    bool InTube(Vector3 centre, float radius)
    {
        var s = seeThrough;
        if (!s.IsOn) return false;
        var d = s.To - s.From;
        float t = Math.Clamp(Vector3.Dot(centre - s.From, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(centre, s.From + d * t) < radius + MathF.Max(s.NearRadius, s.FarRadius);
    }

    /// <summary>Adds a body to a batch for this frame: each part's world pose (its scene object's, plus
    /// this frame's leg, antenna, jaw or wing motion) and the body's colours.</summary>
    void AddBody(Body body, CreatureBatch batch, bool casts)
    {
        var motion = body.Motion;
        Look? sample = null;
        for (int i = 0; i < body.PartLooks.Length; i++)
            if (body.PartLooks[i] is { IsLive: true, Visible: true } pl && body.Parts[i]!.ActiveInHierarchy) { sample = pl; break; }
        if (sample == null) return;
        int row = batch.Begin(casts);
        // Feet reach for the ground only where one can see them do it.
        var underfoot = batch.Facets == Facets.Distant ? null : PartMotions.GroundUnder(body.Root.SceneObject, ground);
        var parts = body.Def.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = body.Parts[i];
            var look = body.PartLooks[i];
            Matrix4x4 m = default; // collapses a part that is gone or hidden
            if (p != null && look != null && look.IsLive && look.Visible && p.ActiveInHierarchy)
            {
                var rot = Posed(look, parts[i], motion, p, underfoot);
                m = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position);
            }
            batch.Part(row, i, m);
        }
        var tint = sample.Tint;
        translucentBodies |= tint.A < 255;
        batch.Colours(row, Vec(sample.Color), sample.Gloss, new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f));
    }

    void DrawBatches()
    {
        for (int i = 0; i < batchList.Count; i++)
        {
            var b = batchList[i];
            if (b.Count == 0) continue;
            current = b.SeenThrough ? instanced : b.Facets == Facets.Smooth ? instancedSolid : instancedFar;
            int calls = b.Draw(current.Material);
            Record?.AddInstanced(b, current.Material);
            DrawCalls += calls;
            CreatureDrawCalls += calls;
        }
    }

    /// <summary>A mesh already in world space with its colours baked in (static scenery), lit per
    /// vertex: matt pieces lose nothing by it, and they cover many pixels. Only a mesh the see-through
    /// tube may reach is drawn with its test: the discard in it costs every pixel a second depth pass.
    /// Beyond the sun shadow's reach it skips the shadow's lookup too.</summary>
    public void DrawWorldMesh(Mesh mesh, bool tube, bool shade) =>
        DrawMesh(mesh, (tube ? shade ? scenery : sceneryUnshaded : shade ? vertexLit : vertexLitUnshaded).Material, Matrix4x4.Identity);

    /// <summary>Whether anything within a sphere may be looked through this frame.</summary>
    public bool MaySeeThrough(Vector3 centre, float radius) => tube.Reaches(centre, radius);

    // ---------------- part animation ----------------

    /// <summary>The world rotation a model part is drawn with this frame: its motion in the gait its
    /// body shows, its feet on the ground underfoot (see PartMotions).</summary>
    static Quaternion Posed(Look l, ModelPart def, Motion motion, SceneObject part, TerrainLook? underfoot)
    {
        if (def.Motion == PartMotion.None) return part.Rotation;
        var (walk, run, attack) = GaitOf(l, motion);
        return PartMotions.Pose(l, def, walk, run, attack, Clock.Time, part, underfoot);
    }

    static (bool walk, bool run, bool attack) GaitOf(Look l, Motion m)
    {
        switch (l.Gait)
        {
            case Gait.Still: return (false, false, false);
            case Gait.Walk: return (true, false, false);
            case Gait.Run: return (false, true, false);
            case Gait.Attack: return (false, false, true);
        }
        if (m.Animator != null)
        {
            var a = m.Animator;
            bool run = a.GetBool("runn");
            // An ally keeps its walk flag while it stands and fights: its legs rest when its body does.
            bool walk = (a.GetBool("walk") || a.GetBool("Walk")) && m.Speed > 0.2f;
            bool attack = a.GetBool("Attack");
            if (walk || run || attack) return (walk && !run, run, attack);
        }
        // No animator flag on: legs follow how fast the body actually moves.
        return (m.Speed > 0.3f && m.Speed <= 5f, m.Speed > 5f, false);
    }

    /// <summary>How the root of a part drawn by itself moves.</summary>
    Motion MotionOf(SceneObject root)
    {
        if (!looseMotions.TryGetValue(root, out var m)) looseMotions[root] = m = new Motion().Begin(root);
        else if (m.Stale) m.Begin(root);
        return Step(m, root);
    }

    /// <summary>This frame's ground speed of a body, smoothed over a few frames.</summary>
    static Motion Step(Motion m, SceneObject root)
    {
        if (m.Frame != Clock.FrameCount)
        {
            var p = root.Position;
            float dt = MathF.Max(Clock.DeltaTime, 1e-4f);
            var d = p - m.LastPos; d.Y = 0;
            float speed = Clock.DeltaTime > 0 ? d.Length() / dt : 0f;
            m.Speed = m.Speed * 0.7f + speed * 0.3f;
            m.LastPos = p;
            m.Frame = Clock.FrameCount;
        }
        return m;
    }

    // ---------------- blob shadows ----------------

    void QueueShadow(Look l)
    {
        var o = l.SceneObject;
        var p = o.Position;
        float size = l.ShadowSize > 0 ? l.ShadowSize : MathF.Max(l.Size.X, l.Size.Z) * MathF.Max(o.Scale.X, o.Scale.Z) * 1.2f;
        float groundY = ground != null ? ground.HeightAt(p) : 0f;
        float height = p.Y - groundY;
        if (height > 12f || !InView(p, size)) return;
        float fade = Math.Clamp(1f - height / 12f, 0f, 1f);
        shadows.Add((new Vector3(p.X, groundY, p.Z), size * (1f + height * 0.05f), fade));
    }

    void DrawShadows(SceneLighting l)
    {
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(shadowTex.Id);
        Rlgl.Begin(0x0007); // quads
        foreach (var (p, size, fade) in shadows)
        {
            byte a = (byte)(255 * l.ShadowStrength * fade);
            Rlgl.Color4ub(0, 0, 0, a);
            float h = size * 0.5f;
            var n = ground != null ? ground.NormalAt(p) : Vector3.UnitY;
            // A square laid on the ground plane, slightly lifted against z-fighting.
            var t1 = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
            var t2 = Vector3.Cross(t1, n);
            var c = p + n * 0.04f;
            Corner(c - t1 * h - t2 * h, 0, 0); Corner(c - t1 * h + t2 * h, 0, 1);
            Corner(c + t1 * h + t2 * h, 1, 1); Corner(c + t1 * h - t2 * h, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void DrawDebugLines()
    {
        var lines = DebugLines.Current;
        for (int i = 0; i < lines.Count; i++)
        {
            var ln = lines[i];
            Raylib.DrawLine3D(ln.From, ln.To, MeshBuilder.ToColor(ln.Color));
        }
    }

    public void Dispose()
    {
        foreach (var t in terrains.Values) t.Dispose();
        statics.Dispose();
        cache.Dispose();
        foreach (var b in batchList) b.Dispose();
        Raylib.UnloadTexture(shadowTex);
        foreach (var set in new[] { plainSet, shadowSet })
            if (set != null) foreach (var p in set.All) Raylib.UnloadShader(p.Shader);
        if (sun == null) return;
        sun.Dispose();
        Raylib.UnloadShader(depthPlain.Shader);
        Raylib.UnloadShader(depthInstanced.Shader);
    }
}
