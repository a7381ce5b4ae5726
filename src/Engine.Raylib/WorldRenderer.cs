using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;
using EColor = Mindpaw.Engine.Color;
using EMaterial = Mindpaw.Engine.Material;
using EMesh = Mindpaw.Engine.Mesh;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Draws what one camera sees into a render target: opaque meshes, then transparent meshes and sprites by sorting
/// order and far to near (<see cref="TransparentQueue"/>), then lines, particles and the registered world drawers.
/// The world is left-handed; the view matrix mirrors Z for OpenGL, so the pass culls front faces (the mirrored back
/// faces).
/// </summary>
internal static class WorldRenderer
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    static RL.Material _gpuMaterial;
    static bool _gpuMaterialMade;
    static readonly EMaterial _default = new() { name = "Default" };
    static readonly EMaterial _spriteDefault = new("Unlit") { name = "Sprite" };
    static readonly TransparentQueue _transparent = new();
    static readonly Vector4[] _pointPos = new Vector4[4], _pointColor = new Vector4[4], _pointDir = new Vector4[4];
    static readonly List<Light> _points = new();
    static Vector3 _lightDir, _lightColor, _ambient, _sortFrom;
    static int _pointCount;
    static readonly Comparison<Light> NearerFirst = (a, b) =>
        Vector3.DistanceSquared(a.transform.position, _sortFrom).CompareTo(Vector3.DistanceSquared(b.transform.position, _sortFrom));

    /// <summary>The camera being drawn (world drawers read it).</summary>
    public static Camera? Current { get; private set; }

    /// <summary>Draw submissions of the last frame (meshes, batches, sprites, lines).</summary>
    public static int DrawCalls { get; private set; }

    public static void BeginFrame()
    {
        DrawCalls = 0;
        // each run of the frame fills a mesh of its own, so no draw waits for an earlier one to finish with its buffer
        SpriteRuns.Reset();
    }

    /// <summary>
    /// Draws the camera into <paramref name="target"/>: cleared to transparent first, or with <paramref name="over"/>
    /// drawn over what the target holds (only the depth in the camera's rectangle is cleared). A screen camera's
    /// rectangle is scaled by (<paramref name="sx"/>, <paramref name="sy"/>) for a target smaller than the window.
    /// With <paramref name="leaveBound"/> the target stays bound, so a next camera drawing into it goes on in the
    /// same pass (software GL rasterises each pass on its own) until <see cref="EndPass"/>.
    /// </summary>
    public static void DrawCamera(Camera cam, RL.RenderTexture2D target, bool over = false, float sx = 1f, float sy = 1f, bool leaveBound = false)
    {
        int tw = target.Texture.Width, th = target.Texture.Height;
        var pr = cam.targetTexture is not null ? new Rect(0, 0, tw, th) : cam.pixelRect;
        if (cam.targetTexture is null && (sx != 1f || sy != 1f)) pr = new Rect(pr.x * sx, pr.y * sy, pr.width * sx, pr.height * sy);
        int x = (int)pr.x, y = (int)pr.y, w = Math.Max(1, (int)pr.width), h = Math.Max(1, (int)pr.height);

        if (_open == target.Id)
        {
            // the camera before drew into this target and left it bound: go on in the same pass
            _open = 0;
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            EndPass();
            R.BeginTextureMode(target);
        }
        if (over)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        bool solid = !over && cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        if (solid && x <= 0 && y <= 0 && w >= tw && h >= th)
        {
            // fills the target: one clear to the background
            var bg = cam.backgroundColor;
            Rlgl.ClearColor(B(bg.r), B(bg.g), B(bg.b), B(bg.a));
            Rlgl.ClearScreenBuffers();
            solid = false;
        }
        else if (!over)
        {
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
        }
        if (solid)
        {
            var bg = cam.backgroundColor;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.ClearColor(B(bg.r), B(bg.g), B(bg.b), B(bg.a));
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(x, y, w, h);
        Begin3D(cam);
        Current = cam;
        try
        {
            DrawScene(cam);
            RaylibBackend.RunWorldDrawers();
        }
        finally
        {
            Current = null;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
            R.EndBlendMode();
            R.EndMode3D();
            if (leaveBound) _open = target.Id;
            else R.EndTextureMode();
        }
    }

    // the target a camera pass left bound for the next camera that draws into it (0: none)
    static uint _open;

    /// <summary>Ends a camera pass left bound (<c>leaveBound</c>); anything else that draws calls this first.</summary>
    public static void EndPass()
    {
        if (_open == 0) return;
        _open = 0;
        R.EndTextureMode();
    }

    static void Begin3D(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.glViewMatrix));
        Rlgl.EnableDepthTest();
        // colour blends as usual; alpha accumulates coverage so the target composites premultiplied
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.SetCullFace(0);
    }

    static void DrawScene(Camera cam)
    {
        var prog = ShaderLibrary.World;
        SetLights(prog, cam);
        if (DrawDump.Recording)
            DrawDump.Camera(cam, cam.targetTexture is not null ? new Rect(0, 0, cam.targetTexture.width, cam.targetTexture.height) : cam.pixelRect,
                cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, cam.backgroundColor, _lightDir, _lightColor, _ambient,
                _pointPos.AsSpan(0, _pointCount), _pointColor.AsSpan(0, _pointCount), _pointDir.AsSpan(0, _pointCount));
        var camPos = cam.transform.position;
        _transparent.Clear();
        _opaque.Clear();
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible || !cam.cullingMask.Contains(r.gameObject.layer)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var mats = mr.DrawMaterials;
                    if (mats.Count == 0) { _opaque.Add(new Draw(mr, _default)); break; }
                    for (int k = 0; k < mats.Count; k++)
                    {
                        var m = mats[k] ?? _default;
                        if (IsTransparent(m)) _transparent.Add(r, m, camPos);
                        else if (!StaticBatch.Batched(mr, k)) _opaque.Add(new Draw(mr, m));
                    }
                    break;
                }
                case SpriteRenderer sr when sr.sprite is not null:
                    _transparent.Add(r, sr.sharedMaterial ?? _spriteDefault, camPos);
                    break;
            }
        }
        DrawBatch(cam, prog);
        // by material, so consecutive draws share their uniforms
        _opaque.Sort(ByMaterial);
        for (int i = 0; i < _opaque.Count; i++) DrawMesh(_opaque[i].Renderer, _opaque[i].Material, prog);
        if (_transparent.Count > 0)
        {
            _transparent.Sort();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var (r, m) = _transparent[i];
                if (r is SpriteRenderer sr)
                {
                    int end = RunEnd(i, sr, m);
                    if (end - i > 1 && SpriteBatching) DrawSpriteRun(i, end, prog, cam);
                    else for (int k = i; k < end; k++) DrawSprite((SpriteRenderer)_transparent[k].renderer, m, prog, cam);
                    i = end - 1;
                }
                else DrawMesh((MeshRenderer)r, m, prog);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is LineRenderer lr && lr.isVisible && cam.cullingMask.Contains(lr.gameObject.layer)) DrawLine(lr, cam);
        Rlgl.DrawRenderBatchActive();
        ParticleDrawer.Draw(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    readonly record struct Draw(MeshRenderer Renderer, EMaterial Material);

    static readonly List<Draw> _opaque = new();
    static readonly Comparison<Draw> ByMaterial = (a, b) => a.Material.InstanceId.CompareTo(b.Material.InstanceId);
    static readonly Func<EMaterial, bool> IsOpaque = m => !IsTransparent(m);

    /// <summary>Re-merges the static batch (once a frame, before the cameras draw).</summary>
    public static void UpdateBatch()
    {
        if (Batching) RenderRegistry.StaticBatch.Update(RenderRegistry.Renderers, RenderRegistry.Version, IsOpaque);
        else if (RenderRegistry.StaticBatch.Groups.Count > 0) RenderRegistry.StaticBatch.Clear();
    }

    /// <summary>Batching on (the default) or off, for comparing the two paths.</summary>
    public static bool Batching { get; set; } = true;

    static void DrawBatch(Camera cam, GpuProgram prog)
    {
        var groups = RenderRegistry.StaticBatch.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!cam.cullingMask.Contains(group.Layer) || IsTransparent(group.Material)) continue;
            SetMaterial(prog, group.Material, EColor.white, null, null, false);
            if (DrawDump.Recording) group.ForEachMember((mesh, world) => DrawDump.Draw(mesh, Matrix4x4.Transpose(world), _surface, _lastTexture, DrawDump.DrawFlags.None));
            for (int k = 0; k < group.Meshes.Count; k++)
            {
                if (!MeshCache.TryGet(group.Meshes[k], out var gpu)) continue;
                R.DrawMesh(gpu, GpuMaterial(prog), Matrix4x4.Identity);
                DrawCalls++;
            }
        }
    }

    static bool IsTransparent(EMaterial m) => m.renderQueue >= 3000 || m.color.a * Alpha(m) < 0.999f;

    /// <summary>A float of the material: its own value, else the shader's declared default, else <paramref name="fallback"/>.</summary>
    static float F(EMaterial m, string name, float fallback) =>
        m.Floats.TryGetValue(name, out var v) ? v : Shaders.Declares(m.shader, name) ? Shaders.DefaultFloat(m.shader, name) : fallback;

    /// <summary>"_Alpha" times "Off" (a fade: 1 shown, 0 gone).</summary>
    static float Alpha(EMaterial m) => F(m, "_Alpha", 1f) * Math.Clamp(F(m, "Off", 1f), 0f, 1f);

    /// <summary>The colour a surface draws in: the material's times the tint, faded by its alpha.</summary>
    static EColor DrawColor(EMaterial m, EColor tint)
    {
        var c = m.color * tint;
        c.a *= Alpha(m);
        // "_Phy_Alpha" fades a see-through surface (a path preview) and lights the marker ring on an opaque one (the floor)
        if (m.Floats.TryGetValue("_Phy_Alpha", out float phyAlpha) && IsTransparent(m)) c.a *= Math.Clamp(phyAlpha, 0f, 1f);
        return c;
    }

    // the surface values of the last SetMaterial, and its texture, for the draw dump
    static DrawDump.Surface _surface;
    static RL.Texture2D _lastTexture;

    static unsafe void SetMaterial(GpuProgram prog, EMaterial m, EColor tint, Texture? texOverride, Vector4? uvRect, bool unlit)
    {
        if (FaceShader.Cell(m) is { } cell) (tint, uvRect, unlit) = (tint * FaceShader.Tint(m), uvRect ?? FaceShader.UvRect(cell), true);
        bool phy = m.Floats.TryGetValue("_Phy_Alpha", out float phyAlpha);
        bool seeThrough = IsTransparent(m);
        ref var s = ref _surface;
        s.Color = DrawColor(m, tint);
        var emission = m.Colors.TryGetValue("_EmissionColor", out var e) ? e : EColor.black;
        s.Emission = new Vector3(emission.r, emission.g, emission.b) * F(m, "_Emissive_Strength", 1f);
        s.Boost = F(m, "_Boost", 0f);
        s.Dissolve = MathF.Max(F(m, "_Dissolve", 0f), F(m, "_Lazer", 0f));
        s.Cull = F(m, "_Cull", 1f);
        // "_Object_Postion_1": a point (the cat) the surface lights up around
        s.ObjectPos = m.Vectors.TryGetValue("_Object_Postion_1", out var op) ? new Vector4(op.X, op.Y, op.Z, 1f) : Vector4.Zero;
        s.Blink = Math.Clamp(F(m, "_blink", 0f), 0f, 1f);
        s.Phy = phy && !seeThrough ? new Vector4(-F(m, "_Phy_Pos_X", 0f), -F(m, "_Phy_Pos_Z", 0f), phyAlpha, F(m, "_Phy_Size", 1f)) : Vector4.Zero;
        s.Fade = F(m, "_Fade", 1f);
        s.GridBoost = F(m, "_Grid_Boost", 0f);
        s.Wobble = F(m, "_Wobble", 0f);
        s.Unlit = unlit || m.shader.StartsWith("Unlit", StringComparison.Ordinal) ? 1f : 0f;
        var tex = texOverride ?? m.mainTexture;
        s.UvRect = uvRect ?? (TextureCache.IsBottomUp(tex) ? new Vector4(0, 0, 1, 1) : new Vector4(0, 1, 1, -1));
        prog.Set("uColor", s.Color);
        prog.Set("uEmission", s.Emission);
        prog.Set("uBoost", s.Boost);
        prog.Set("uDissolve", s.Dissolve);
        prog.Set("uCull", s.Cull);
        prog.Set("uObjectPos", s.ObjectPos);
        prog.Set("uBlink", s.Blink);
        prog.Set("uPhy", s.Phy);
        prog.Set("uFade", s.Fade);
        prog.Set("uGridBoost", s.GridBoost);
        prog.Set("uWobble", s.Wobble);
        prog.Set("uUnlit", s.Unlit);
        prog.Set("uUvRect", s.UvRect);
        var mat = GpuMaterial(prog);
        mat.Maps[0].Texture = _lastTexture = TextureCache.Get(tex);
    }

    static unsafe ref RL.Material GpuMaterial(GpuProgram prog)
    {
        if (!_gpuMaterialMade)
        {
            _gpuMaterial = R.LoadMaterialDefault();
            _gpuMaterialMade = true;
        }
        _gpuMaterial.Shader = prog.Shader;
        return ref _gpuMaterial;
    }

    static void DrawMesh(MeshRenderer r, EMaterial m, GpuProgram prog)
    {
        var mesh = r.mesh;
        if (mesh is null) return;
        if (mesh.modelFile is { } file && mesh.vertices.Length == 0 && ModelCache.Get(file) is { Length: > 0 } parts)
        {
            SetMaterial(prog, m, EColor.white, null, null, false);
            var world = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
            foreach (var part in parts)
            {
                if (!MeshCache.TryGet(part, out var g)) continue;
                R.DrawMesh(g, GpuMaterial(prog), world);
                if (DrawDump.Recording) DrawDump.Draw(part, world, _surface, _lastTexture, MeshFlags(m));
                DrawCalls++;
            }
            return;
        }
        if (mesh.vertices.Length == 0) mesh = EMesh.Primitive(PrimitiveType.Cube);
        if (!MeshCache.TryGet(mesh, out var gpu)) return;
        SetMaterial(prog, m, EColor.white, null, null, false);
        var w = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
        R.DrawMesh(gpu, GpuMaterial(prog), w);
        if (DrawDump.Recording) DrawDump.Draw(mesh, w, _surface, _lastTexture, MeshFlags(m));
        DrawCalls++;
    }

    static DrawDump.DrawFlags MeshFlags(EMaterial m) => IsTransparent(m) ? DrawDump.DrawFlags.SeeThrough : DrawDump.DrawFlags.None;

    /// <summary>Sprites drawn back to back with one material and texture are drawn as one mesh (on by default; off to compare).</summary>
    public static bool SpriteBatching { get; set; } = true;

    /// <summary>The end of the run of sprites from <paramref name="start"/> that share its material and texture.</summary>
    static int RunEnd(int start, SpriteRenderer first, EMaterial m)
    {
        var tex = first.sprite!.texture;
        int end = start + 1;
        while (end < _transparent.Count && end - start < SpriteRuns.Capacity && _transparent[end] is (SpriteRenderer { sprite: { } next }, var nm) &&
               ReferenceEquals(nm, m) && ReferenceEquals(next.texture, tex)) end++;
        return end;
    }

    /// <summary>A sprite's quad in the world (row vectors) and its texture rectangle as the world shader reads it.</summary>
    static (Matrix4x4 World, Vector4 UvRect) SpriteQuad(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.sprite!;
        var size = sr.DrawSize;
        var t = sr.transform;
        var world = sr.billboard
            ? Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(cam.transform.rotation) * Matrix4x4.CreateTranslation(t.position)
            : t.localToWorldMatrix;
        var local = Matrix4x4.CreateTranslation(0.5f - sprite.pivot.X, 0.5f - sprite.pivot.Y, 0)
            * Matrix4x4.CreateScale(size.X * (sr.flipX ? -1 : 1), size.Y * (sr.flipY ? -1 : 1), 1);
        var tex = sprite.texture;
        float tw = MathF.Max(1, tex.width), th = MathF.Max(1, tex.height);
        var rc = sprite.rect;
        return (local * world, new Vector4(rc.x / tw, 1f - rc.y / th, rc.width / tw, -rc.height / th));
    }

    /// <summary>
    /// Sprites <paramref name="start"/> to <paramref name="end"/> (one material, one texture) as one mesh in the same
    /// order: each one's colour and texture rectangle go in its vertices, the program's colour is white and its
    /// rectangle the whole texture.
    /// </summary>
    static void DrawSpriteRun(int start, int end, GpuProgram prog, Camera cam)
    {
        var (first, m) = _transparent[start];
        var tex = ((SpriteRenderer)first).sprite!.texture;
        SpriteRuns.Begin();
        for (int k = start; k < end; k++)
        {
            var sr = (SpriteRenderer)_transparent[k].renderer;
            var (world, uv) = SpriteQuad(sr, cam);
            var tint = sr.color;
            if (FaceShader.Cell(m) is not null) tint *= FaceShader.Tint(m);
            SpriteRuns.Add(world, uv, DrawColor(m, tint));
            if (DrawDump.Recording)
            {
                SetMaterial(prog, m, sr.color, tex, uv, m.shader != "Standard");
                DrawDump.Draw(EMesh.Primitive(PrimitiveType.Quad), Matrix4x4.Transpose(world), _surface, _lastTexture, DrawDump.DrawFlags.SeeThrough | DrawDump.DrawFlags.TwoSided);
            }
        }
        SetMaterial(prog, m, EColor.white, tex, null, m.shader != "Standard");
        // the colour and rectangle are in the vertices
        prog.Set("uColor", EColor.white);
        prog.Set("uUvRect", new Vector4(0, 0, 1, 1));
        var mesh = SpriteRuns.End();
        Rlgl.DisableBackfaceCulling();
        R.DrawMesh(mesh, GpuMaterial(prog), Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    static void DrawSprite(SpriteRenderer sr, EMaterial m, GpuProgram prog, Camera cam)
    {
        var quad = EMesh.Primitive(PrimitiveType.Quad);
        if (!MeshCache.TryGet(quad, out var gpu)) return;
        var (world, uv) = SpriteQuad(sr, cam);
        Rlgl.DisableBackfaceCulling();
        SetMaterial(prog, m, sr.color, sr.sprite!.texture, uv, m.shader != "Standard");
        var w = Matrix4x4.Transpose(world);
        R.DrawMesh(gpu, GpuMaterial(prog), w);
        if (DrawDump.Recording) DrawDump.Draw(quad, w, _surface, _lastTexture, DrawDump.DrawFlags.SeeThrough | DrawDump.DrawFlags.TwoSided);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    static void DrawLine(LineRenderer lr, Camera cam)
    {
        var pts = lr.Positions;
        int n = pts.Count;
        if (n < 2) return;
        var m = lr.sharedMaterial;
        var tint = m?.color ?? EColor.white;
        if (m is not null) tint.a *= Alpha(m);
        var toWorld = lr.useWorldSpace ? Matrix4x4.Identity : lr.transform.localToWorldMatrix;
        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;
        int segs = lr.loop ? n : n - 1;
        float total = 0;
        for (int i = 0; i < segs; i++) total += Vector3.Distance(pts[i], pts[(i + 1) % n]);
        float along = 0;
        Rlgl.SetTexture(TextureCache.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segs; i++)
        {
            var a = Vector3.Transform(pts[i], toWorld);
            var b = Vector3.Transform(pts[(i + 1) % n], toWorld);
            float len = Vector3.Distance(pts[i], pts[(i + 1) % n]);
            float t0 = total > 0 ? along / total : 0, t1 = total > 0 ? (along + len) / total : 1;
            along += len;
            var dir = b - a;
            if (dir.LengthSquared() < 1e-12f) continue;
            var view = cam.orthographic ? camFwd : (a + b) / 2f - camPos;
            var side = Vector3.Cross(dir, view);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
            side = Vector3.Normalize(side);
            float w0 = Mathx.Lerp(lr.startWidth, lr.endWidth, t0) / 2f, w1 = Mathx.Lerp(lr.startWidth, lr.endWidth, t1) / 2f;
            var c0 = EColor.Lerp(lr.startColor, lr.endColor, t0) * tint;
            var c1 = EColor.Lerp(lr.startColor, lr.endColor, t1) * tint;
            Vector3 p0 = a - side * w0, p1 = a + side * w0, p2 = b + side * w1, p3 = b - side * w1;
            Vert(p0, c0); Vert(p1, c0); Vert(p2, c1);
            Vert(p0, c0); Vert(p2, c1); Vert(p3, c1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    internal static void Vert(Vector3 p, EColor c)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void SetLights(GpuProgram prog, Camera cam)
    {
        Light? sun = null;
        _points.Clear();
        var lights = RenderRegistry.Lights;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (!l.isActiveAndEnabled) continue;
            if (l.type == LightType.Directional) sun ??= l;
            else _points.Add(l);
        }
        if (sun is not null)
        {
            _lightDir = Vector3.Normalize(sun.transform.forward);
            var c = sun.color * sun.intensity;
            _lightColor = new Vector3(c.r, c.g, c.b);
        }
        else
        {
            _lightDir = -Vector3.UnitY;
            _lightColor = Vector3.Zero;
        }
        var amb = RenderSettings.ambientLight;
        _ambient = new Vector3(amb.r, amb.g, amb.b);
        prog.Set("uLightDir", _lightDir);
        prog.Set("uLightColor", _lightColor);
        prog.Set("uAmbient", _ambient);
        var camPos = cam.transform.position;
        prog.Set("uViewPos", camPos);
        prog.Set("uTime", Time.time);
        // the four lights nearest the camera
        if (_points.Count > 4)
        {
            _sortFrom = camPos;
            _points.Sort(NearerFirst);
        }
        int n = Math.Min(4, _points.Count);
        for (int i = 0; i < n; i++)
        {
            var l = _points[i];
            var c = l.color * l.intensity;
            _pointPos[i] = new Vector4(l.transform.position, MathF.Max(0.01f, l.range));
            _pointColor[i] = new Vector4(c.r, c.g, c.b, l.type == LightType.Spot ? MathF.Cos(l.spotAngle * 0.5f * Mathx.Deg2Rad) : -2f);
            _pointDir[i] = new Vector4(Vector3.Normalize(l.transform.forward), 0);
        }
        _pointCount = n;
        prog.Set("uPointCount", n);
        prog.SetArray("uPointPos", _pointPos, n);
        prog.SetArray("uPointColor", _pointColor, n);
        prog.SetArray("uPointDir", _pointDir, n);
    }

    internal static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static void Unload()
    {
        if (_gpuMaterialMade)
        {
            // the material's shader belongs to the shader library; only the maps are ours
            unsafe { R.MemFree(_gpuMaterial.Maps); }
            _gpuMaterialMade = false;
        }
    }
}
