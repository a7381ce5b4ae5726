/*
 * Replays one frame from a text dump in a raylib window and times each repeat. Main has Read parse
 * the dump, opens the window at the dumped size, uploads meshes and textures, then per frame draws
 * the cameras into a render texture, copies it to the window and puts the interface on top. Draws
 * refer to meshes by position in the list and to textures by id. The depth and cull state and the
 * last sent uniform values are cached across frames, so code that changes either by another route
 * must leave the caches true. With --start, only FirstFrame runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mindpaw.Engine.RaylibBackend;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.FloorBench;

/// <summary>
/// The floor for the game's frame: a plain raylib program that draws a frame the game wrote out
/// (MINDPAW_DRAW_DUMP) with the game's window flags, world shader and render-texture path: each camera's
/// meshes and sprites in the game's order with their textures, surface values and depth and cull state, the
/// frame image onto the window, then the interface's quads. "one" draws one DrawMesh per object; "instanced"
/// draws the solid objects one call per mesh, texture and surface, and each run of alike see-through ones in
/// one call (their order kept).
///   FloorBench DUMP one|instanced [FRAMES] [SHOT.png]   prints the frame work line the game prints
///   FloorBench --start [W H]   the floor for start-up: opens the game's window, shows one cleared frame and prints
///                              the game's "First frame shown" line
/// </summary>
public static class Program
{
    /// <summary>
    /// OpenGL's own enum values, since the separate blend call takes plain integers.
    /// </summary>
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    /// <summary>
    /// Bits of a draw's Flags; 3 means both.
    /// </summary>
    const int SeeThrough = 1, TwoSided = 2;

    sealed record CameraPass(Rectangle Viewport, bool ClearColor, Color Background, Matrix4x4 Projection, Matrix4x4 View,
        Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, List<DrawItem> Draws, List<Vector4[]> Points)
    {
        /// <summary>
        /// Built on first use and then kept, so the points must be complete by then. Read adds them
        /// after creating the pass but finishes before drawing starts.
        /// </summary>
        Vector4[][]? _uniforms;

        /// <summary>The first four lights as the three uniform arrays (positions, colours, directions), made once.</summary>
        public Vector4[][] PointUniforms => _uniforms ??= [.. Enumerable.Range(0, 3).Select(k => Points.Take(4).Select(p => p[k]).ToArray())];
    }

    /// <summary>The world shader's uniforms of one draw, in the order of <see cref="SurfaceNames"/>.</summary>
    sealed record Surface(Vector4[] Values)
    {
        /// <summary>
        /// A record would compare the array by reference, and no two draws would ever match.
        /// Comparing the values lets Batches merge draws whose surfaces were parsed from separate
        /// lines.
        /// </summary>
        public bool Equals(Surface? o) => o is not null && Values.AsSpan().SequenceEqual(o.Values);
        /// <summary>
        /// Hashes the same values that Equals compares, as GroupBy needs equal surfaces to land in
        /// the same bucket.
        /// </summary>
        public override int GetHashCode()
        {
            var h = new HashCode();
            foreach (var v in Values) h.Add(v);
            return h.ToHashCode();
        }
    }

    /// <summary>
    /// Position links three things: entry i here, Values[i] built by Read's "draw" case, and the
    /// location at index i in Uniforms. Insert or move an entry in both tables together. Scalars
    /// travel in the X of a Vector4.
    /// </summary>
    static readonly (string Name, ShaderUniformDataType Type)[] SurfaceNames =
    [
        ("uColor", ShaderUniformDataType.Vec4), ("uUnlit", ShaderUniformDataType.Float), ("uUvRect", ShaderUniformDataType.Vec4),
        ("uEmission", ShaderUniformDataType.Vec3), ("uBoost", ShaderUniformDataType.Float), ("uDissolve", ShaderUniformDataType.Float),
        ("uCull", ShaderUniformDataType.Float), ("uObjectPos", ShaderUniformDataType.Vec4), ("uBlink", ShaderUniformDataType.Float),
        ("uPhy", ShaderUniformDataType.Vec4), ("uFade", ShaderUniformDataType.Float), ("uGridBoost", ShaderUniformDataType.Float),
        ("uWobble", ShaderUniformDataType.Float),
    ];

    /// <summary>
    /// Mesh is a position in the mesh list; Texture is an id from a texture line, and one that is
    /// negative or not loaded draws with the white default.
    /// </summary>
    sealed record DrawItem(int Mesh, int Texture, int Flags, Surface Surface, Matrix4x4 World);

    sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles);

    /// <summary>An interface step: a textured quad (x y u v of four corners), or a scissor (Texture -2 sets it, -3 ends it).</summary>
    sealed record UiItem(int Texture, Color Color, Vector4[] Corners, Rectangle Clip);

    sealed record TextureFile(int Id, TextureFilter Filter, TextureWrap Wrap, string File);

    public static int Main(string[] args)
    {
        // Checked first because this form has no mode argument and would fail the usage check
        // below.
        if (args is ["--start", ..]) return FirstFrame(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1280, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 720);
        if (args.Length < 2 || args[1] is not ("one" or "instanced"))
        {
            Console.Error.WriteLine("usage: FloorBench DUMP one|instanced [FRAMES] [SHOT.png]");
            return 2;
        }
        bool instanced = args[1] == "instanced";
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        // Read before the window opens, because the dump supplies the window's size.
        var (width, height, textureFiles, meshes, cameras, ui) = Read(args[0]);

        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.ResizableWindow);
        R.InitWindow(width, height, "floor");
        if (!R.IsWindowReady()) return 2;
        // Turns off raylib's own frame limiter, which would otherwise sleep inside EndDrawing and
        // be counted as work. The loop waits by itself after taking its times.
        R.SetTargetFPS(0);
        int hz = R.GetMonitorRefreshRate(R.GetCurrentMonitor());
        // The rate is divided by below, so an unknown one needs a usable value.
        if (hz <= 0) hz = 60;

        var world = R.LoadShaderFromMemory(instanced ? InstancedVertex : WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        unsafe
        {
            // DrawMeshInstanced reads the location of the per-instance matrix from this slot. It
            // must hold the attribute's location here, not that of a uniform, or the transforms
            // don't reach the vertex shader.
            if (instanced) world.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(world, "instanceTransform");
        }
        var uniforms = new Uniforms(world);
        var material = R.LoadMaterialDefault();
        material.Shader = world;
        var gpu = meshes.Select(Upload).ToArray();
        var textures = LoadTextures(Path.GetDirectoryName(Path.GetFullPath(args[0]))!, textureFiles);
        uint white = Rlgl.GetTextureIdDefault();
        // Negative ids and textures that failed to load fall back to raylib's built-in white
        // pixel, so a draw is never dropped for lack of a texture.
        Texture2D Tex(int id) => id >= 0 && textures.TryGetValue(id, out var t) ? t : new Texture2D { Id = white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var target = R.LoadRenderTexture(width, height);

        // instanced: the solid draws grouped by mesh, texture and surface, then each run of alike see-through draws
        var batches = cameras.Select(c => Batches(c.Draws)).ToArray();

        // per frame: submission (cameras, frame image, interface) and end of drawing, as the game's log splits it
        List<double> work = new(), submit = new(), present = new();
        for (int frame = 0; frame < frames && !R.WindowShouldClose(); frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            R.BeginTextureMode(target);
            R.ClearBackground(Color.Black);
            for (int ci = 0; ci < cameras.Count; ci++)
            {
                var cam = cameras[ci];
                int x = (int)cam.Viewport.X, y = (int)cam.Viewport.Y, w = (int)cam.Viewport.Width, h = (int)cam.Viewport.Height;
                // A clear ignores the viewport, so the scissor confines it to this camera's
                // rectangle and leaves what earlier cameras drew elsewhere.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                // ClearScreenBuffers clears colour and depth together. With colour writes masked,
                // a camera that keeps the picture below it still gets fresh depth.
                if (cam.ClearColor) Rlgl.ClearColor(cam.Background.R, cam.Background.G, cam.Background.B, cam.Background.A);
                else Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
                Rlgl.Viewport(x, y, w, h);
                // Flushes anything still batched before the matrices change, or it would be drawn
                // with this camera's.
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                // Saves the projection; the pop is inside EndMode3D at the end of this camera, so
                // the two must stay paired.
                Rlgl.PushMatrix();
                Rlgl.SetMatrixProjection(cam.Projection);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixModelView(cam.View);
                Rlgl.EnableDepthTest();
                // The factors have to be set before the custom blend mode is switched on. Alpha
                // has its own source factor of one: alpha 0.5 over an opaque 1 gives 0.5 + 1 * 0.5
                // = 1, while the colour factors would give 0.75 and leave the target partly
                // transparent.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                R.BeginBlendMode(BlendMode.CustomSeparate);
                // 0 selects front faces and 1 back faces. Until the call with 1 below, the
                // "backface" culling that State turns on therefore drops front faces.
                Rlgl.SetCullFace(0);
                Lights(world, cam);
                if (instanced)
                    foreach (var b in batches[ci])
                    {
                        State(b.Flags);
                        uniforms.Surface(b.Surface);
                        SetTexture(ref material, Tex(b.Texture));
                        R.DrawMeshInstanced(gpu[b.Mesh], material, b.Transforms, b.Transforms.Length);
                    }
                else
                    foreach (var d in cam.Draws)
                    {
                        State(d.Flags);
                        uniforms.Surface(d.Surface);
                        SetTexture(ref material, Tex(d.Texture));
                        R.DrawMesh(gpu[d.Mesh], material, d.World);
                    }
                // Depth writes must be on again before the next camera clears, because a clear
                // obeys the depth mask; culling returns to its default too.
                State(0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                R.EndBlendMode();
                // Called without BeginMode3D for what it undoes: it flushes the batch, pops the
                // saved projection, resets the model-view matrix and turns the depth test off for
                // the flat drawing that follows.
                R.EndMode3D();
            }
            R.EndTextureMode();
            R.ClearBackground(Color.Black);
            // Render textures are stored bottom row first, so the negative source height turns the
            // picture upright.
            R.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            Interface(ui, Tex);
            // Taken before EndDrawing swaps the buffers. Its cost falls into the last frame's
            // submission time, and a window closed early leaves no picture.
            if (frame == frames - 1 && args.Length > 3) Screenshot(args[3]);
            long submitted = Stopwatch.GetTimestamp();
            R.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            work.Add(ms);
            submit.Add(Stopwatch.GetElapsedTime(t0, submitted).TotalMilliseconds);
            present.Add(Stopwatch.GetElapsedTime(submitted).TotalMilliseconds);
            // paced like the game: the rest of the frame at the refresh rate is waited out (and not counted)
            double wait = 1.0 / hz - ms / 1000.0;
            // At 60 Hz a frame with 4 ms of work waits about 12.7 ms; a remainder of half a
            // millisecond or less is skipped.
            if (wait > 0.0005) R.WaitTime(wait);
        }
        // GPU objects are released while the context exists; CloseWindow destroys it.
        R.UnloadRenderTexture(target);
        foreach (var t in textures.Values) R.UnloadTexture(t);
        R.CloseWindow();

        // Drops up to 10 warm-up frames, but never more than half: 300 frames leave 290 and 12
        // leave 6. The result is empty only when no frame was drawn, and the return below then
        // guards the averages and indexing.
        var steady = work.Skip(Math.Min(10, work.Count / 2)).OrderBy(v => v).ToArray();
        if (steady.Length == 0) return 1;
        var late = work.Skip(work.Count / 2).OrderBy(v => v).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame work over {steady.Length} frames at {width}x{height}: mean {steady.Average():0.00} ms, median {steady[steady.Length / 2]:0.00} ms, p95 {steady[(int)(steady.Length * 0.95)]:0.00} ms, max {steady[^1]:0.00} ms; last half median {late[late.Length / 2]:0.00} ms"));
        int objects = cameras.Sum(c => c.Draws.Count);
        // Median of the later half: 5 values skip 2, and index (5 - 2) / 2 = 1 is the middle of
        // the 3 left.
        static double LateMedian(List<double> v) => v.Skip(v.Count / 2).OrderBy(x => x).ElementAt((v.Count - v.Count / 2) / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Last half medians: submission {LateMedian(submit):0.00} ms, end of drawing {LateMedian(present):0.00} ms"));
        // Texture -1 is still a quad, drawn in white; -2 and -3 are scissor steps and aren't
        // counted.
        Console.WriteLine($"{objects} objects, {(instanced ? batches.Sum(b => b.Length) : objects)} draw calls, {ui.Count(q => q.Texture >= -1)} interface quads");
        return 0;
    }

    static void Screenshot(string file)
    {
        // The interface quads may still wait in raylib's batch, and reading the screen would miss
        // them.
        Rlgl.DrawRenderBatchActive();
        var img = R.LoadImageFromScreen();
        R.ExportImage(img, file);
        R.UnloadImage(img);
    }

    /// <summary>
    /// Starts at a value no combination of the flag bits has, so the first State call sets both
    /// switches.
    /// </summary>
    static int _state = -1;

    /// <summary>Depth writes off for see-through draws, culling off for two-sided ones, as the game's passes set them.</summary>
    static void State(int flags)
    {
        if (flags == _state) return;
        if ((flags & SeeThrough) != 0) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        if ((flags & TwoSided) != 0) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        _state = flags;
    }

    /// <summary>
    /// Slot 0 is the map raylib binds as the diffuse texture. This changes only the material's
    /// record; the binding happens in the draw call that follows.
    /// </summary>
    static unsafe void SetTexture(ref Material m, Texture2D t) => m.Maps[0].Texture = t;

    sealed record Batch(int Mesh, int Texture, int Flags, Surface Surface, Matrix4x4[] Transforms);

    static Batch[] Batches(List<DrawItem> draws)
    {
        // Solid draws may be regrouped freely, since the depth test settles which surface shows.
        // Solids A A B A become two batches: three A and one B.
        var solid = draws.Where(d => (d.Flags & SeeThrough) == 0).GroupBy(d => (d.Mesh, d.Texture, d.Flags, d.Surface))
            .Select(g => new Batch(g.Key.Mesh, g.Key.Texture, g.Key.Flags, g.Key.Surface, g.Select(d => d.World).ToArray()));
        var sorted = new List<Batch>();
        var run = new List<DrawItem>();
        // Closes the current run, and does nothing when it is empty. The transforms are copied to
        // an array, so clearing the list leaves the batch intact.
        void Flush()
        {
            if (run.Count > 0) sorted.Add(new Batch(run[0].Mesh, run[0].Texture, run[0].Flags, run[0].Surface, run.Select(d => d.World).ToArray()));
            run.Clear();
        }
        // Blending depends on order, so only neighbours are merged: see-through A A B A gives
        // three batches of 2, 1 and 1.
        foreach (var d in draws.Where(d => (d.Flags & SeeThrough) != 0))
        {
            if (run.Count > 0 && (run[0].Mesh, run[0].Texture, run[0].Flags, run[0].Surface) != (d.Mesh, d.Texture, d.Flags, d.Surface)) Flush();
            run.Add(d);
        }
        // The loop flushes only when the key changes, so the last run is still open here.
        Flush();
        // Solids come first so that their depth is in place when the see-through draws are tested
        // against it.
        return [.. solid, .. sorted];
    }

    /// <summary>The interface over the window as the game's drawer sends it: textured quads through raylib's batch.</summary>
    static void Interface(List<UiItem> ui, Func<int, Texture2D> tex)
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var q in ui)
        {
            // Raylib flushes its batch on entering and leaving scissor mode, so quads already
            // queued keep the clip they were issued under.
            if (q.Texture == -2) { R.BeginScissorMode((int)q.Clip.X, (int)q.Clip.Y, (int)q.Clip.Width, (int)q.Clip.Height); continue; }
            if (q.Texture == -3) { R.EndScissorMode(); continue; }
            Rlgl.SetTexture(tex(q.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            foreach (var c in q.Corners)
            {
                // The texture coordinate comes before its vertex because the vertex call stores
                // whichever coordinate is current.
                Rlgl.TexCoord2f(c.Z, c.W);
                Rlgl.Vertex2f(c.X, c.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The world shader's uniform locations, looked up once; a value is sent only when it changed, as the game does.</summary>
    sealed class Uniforms(Shader shader)
    {
        readonly int[] _locs = SurfaceNames.Select(n => R.GetShaderLocation(shader, n.Name)).ToArray();
        readonly Vector4[] _sent = new Vector4[SurfaceNames.Length];
        /// <summary>
        /// False until the first call, which then sends each uniform the shader has; the zeros that
        /// _sent starts with were never sent and mustn't count as matches.
        /// </summary>
        bool _any;

        public unsafe void Surface(Surface s)
        {
            for (int i = 0; i < _locs.Length; i++)
            {
                var v = s.Values[i];
                // A location below 0 means the linked shader has no such uniform. Sent values stay
                // in the shader program, so the comparison holds across draws, cameras and frames
                // as long as only this class sets these names.
                if (_locs[i] < 0 || (_any && _sent[i] == v)) continue;
                _sent[i] = v;
                // The pointer is to four floats, but the type decides how many are read: Float
                // takes X and Vec3 takes X, Y and Z.
                R.SetShaderValue(shader, _locs[i], &v, SurfaceNames[i].Type);
            }
            _any = true;
        }
    }

    static unsafe void Set(Shader s, string name, Vector4 v, ShaderUniformDataType type)
    {
        int loc = R.GetShaderLocation(s, name);
        if (loc >= 0) R.SetShaderValue(s, loc, &v, type);
    }

    static unsafe void Lights(Shader s, CameraPass cam)
    {
        Set(s, "uLightDir", new Vector4(cam.LightDir, 0), ShaderUniformDataType.Vec3);
        Set(s, "uLightColor", new Vector4(cam.LightColor, 0), ShaderUniformDataType.Vec3);
        Set(s, "uAmbient", new Vector4(cam.Ambient, 0), ShaderUniformDataType.Vec3);
        Set(s, "uViewPos", new Vector4(cam.ViewPos, 0), ShaderUniformDataType.Vec3);
        // The limit of 4 matches the Take(4) in PointUniforms, so the arrays sent below hold
        // exactly count entries.
        int count = Math.Min(4, cam.Points.Count), loc = R.GetShaderLocation(s, "uPointCount");
        if (loc >= 0) R.SetShaderValue(s, loc, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        // The order matches the three vectors of a point line: position, colour, direction.
        string[] names = ["uPointPos", "uPointColor", "uPointDir"];
        for (int k = 0; k < names.Length; k++)
        {
            var values = cam.PointUniforms[k];
            int at = R.GetShaderLocation(s, names[k]);
            fixed (Vector4* v = values)
                if (at >= 0) R.SetShaderValueV(s, at, v, ShaderUniformDataType.Vec4, count);
        }
    }

    static Dictionary<int, Texture2D> LoadTextures(string dir, List<TextureFile> files)
    {
        var loaded = new Dictionary<int, Texture2D>();
        foreach (var f in files)
        {
            var t = R.LoadTexture(Path.Combine(dir, f.File));
            // A failed load has id 0 and is left out, which makes Tex fall back to white.
            if (t.Id == 0) continue;
            R.SetTextureFilter(t, f.Filter);
            R.SetTextureWrap(t, f.Wrap);
            loaded[f.Id] = t;
        }
        return loaded;
    }

    static unsafe Mesh Upload(MeshData m)
    {
        // Three indices make a triangle. The Alloc calls must come before the copies, as the spans
        // are views of the memory they allocate.
        var mesh = new Mesh(m.Vertices.Length, m.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        m.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        m.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        m.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        var idx = mesh.IndicesAs<ushort>();
        // Raylib meshes use 16-bit indices, so a vertex number has to fit in 0 to 65,535.
        for (int i = 0; i < m.Triangles.Length; i++) idx[i] = (ushort)m.Triangles[i];
        // False asks for static buffers: the data is uploaded once and not changed afterwards.
        R.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Parses the dump line by line, with the first word choosing the case and unknown words
    /// ignored. A point or draw line belongs to the latest camera line, so it can't come before
    /// one.
    /// </summary>
    static (int, int, List<TextureFile>, List<MeshData>, List<CameraPass>, List<UiItem>) Read(string file)
    {
        var lines = File.ReadAllLines(file);
        var textures = new List<TextureFile>();
        var meshes = new List<MeshData>();
        var cameras = new List<CameraPass>();
        var ui = new List<UiItem>();
        int width = 1280, height = 720;
        for (int i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0) continue;
            // These helpers read fields of the current line; field 0 is the keyword, so the
            // numbers start at 1.
            float F(int k) => float.Parse(f[k], CultureInfo.InvariantCulture);
            int I(int k) => int.Parse(f[k], CultureInfo.InvariantCulture);
            Vector4 V(int k) => new(F(k), F(k + 1), F(k + 2), F(k + 3));
            Matrix4x4 M(int k) => new(F(k), F(k + 1), F(k + 2), F(k + 3), F(k + 4), F(k + 5), F(k + 6), F(k + 7),
                F(k + 8), F(k + 9), F(k + 10), F(k + 11), F(k + 12), F(k + 13), F(k + 14), F(k + 15));
            switch (f[0])
            {
                case "size":
                    width = I(1);
                    height = I(2);
                    break;
                case "texture":
                    // The split broke a file name with spaces, so the rest is joined again:
                    // "texture 3 1 0 my tile.png" gives "my tile.png".
                    textures.Add(new TextureFile(I(1), (TextureFilter)I(2), (TextureWrap)I(3), string.Join(' ', f[4..])));
                    break;
                case "mesh":
                {
                    // The vertex lines and one index line follow, and the inner code advances i
                    // past them: n = 4 uses up five more lines. Field 1 isn't read, so a mesh's
                    // number is its place among the mesh lines.
                    int n = I(2);
                    var v = new Vector3[n];
                    var nr = new Vector3[n];
                    var uv = new Vector2[n];
                    for (int k = 0; k < n; k++)
                    {
                        var p = lines[++i].Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                        v[k] = new Vector3(p[0], p[1], p[2]);
                        nr[k] = new Vector3(p[3], p[4], p[5]);
                        uv[k] = new Vector2(p[6], p[7]);
                    }
                    var t = lines[++i].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    meshes.Add(new MeshData(v, nr, uv, t));
                    break;
                }
                case "camera":
                {
                    // Turns a 0 to 1 channel into a byte: 0.5 becomes 128, and 1.2 gives 306,
                    // clamped to 255.
                    static byte B(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
                    // Fields 1-4 are the viewport, 5 the clear flag, 6-9 the background, 10-25 the
                    // projection, 26-41 the view and 42-53 the light and eye vectors. The lists
                    // start empty for the lines that follow.
                    cameras.Add(new CameraPass(new Rectangle(F(1), F(2), F(3), F(4)), f[5] == "1", new Color(B(F(6)), B(F(7)), B(F(8)), B(F(9))),
                        M(10), M(26), new Vector3(F(42), F(43), F(44)), new Vector3(F(45), F(46), F(47)), new Vector3(F(48), F(49), F(50)),
                        new Vector3(F(51), F(52), F(53)), new List<DrawItem>(), new List<Vector4[]>()));
                    break;
                }
                case "point":
                    // position and range, colour and cone, direction
                    cameras[^1].Points.Add([V(1), V(5), V(9)]);
                    break;
                // Fields 1-3 choose mesh, texture and flags, 4-30 fill the 13 surface values in
                // the order of SurfaceNames, and 31-46 are the world matrix.
                case "draw":
                {
                    // mesh texture flags, colour, unlit, uv rect, emission, boost, dissolve, cull, object position, blink,
                    // marker ring, fade, grid boost, wobble, world matrix
                    var values = new[]
                    {
                        V(4), new(F(8), 0, 0, 0), V(9), new(F(13), F(14), F(15), 0), new(F(16), 0, 0, 0), new(F(17), 0, 0, 0),
                        new(F(18), 0, 0, 0), V(19), new(F(23), 0, 0, 0), V(24), new(F(28), 0, 0, 0), new(F(29), 0, 0, 0), new Vector4(F(30), 0, 0, 0),
                    };
                    cameras[^1].Draws.Add(new DrawItem(I(1), I(2), I(3), new Surface(values), M(31)));
                    break;
                }
                case "quad":
                    ui.Add(new UiItem(I(1), new Color((byte)I(2), (byte)I(3), (byte)I(4), (byte)I(5)), [V(6), V(10), V(14), V(18)], default));
                    break;
                // Scissor changes share the quads' list so that they take effect at the right
                // point in the drawing order.
                case "scissor":
                    ui.Add(new UiItem(-2, default, [], new Rectangle(I(1), I(2), I(3), I(4))));
                    break;
                case "noscissor":
                    ui.Add(new UiItem(-3, default, [], default));
                    break;
            }
        }
        return (width, height, textures, meshes, cameras, ui);
    }

    // the world vertex shader with the model matrix per instance
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(transpose(inverse(instanceTransform))) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Process start to the first frame of a window opened as the game opens its own.</summary>
    static int FirstFrame(int width, int height)
    {
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.ResizableWindow);
        R.InitWindow(width, height, "floor");
        if (!R.IsWindowReady()) return 2;
        R.BeginDrawing();
        R.ClearBackground(Color.Black);
        R.EndDrawing();
        // Read after EndDrawing has presented the frame. Counting from the process's start time
        // includes the runtime's own start-up, before Main runs.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started"));
        R.CloseWindow();
        return 0;
    }
}
