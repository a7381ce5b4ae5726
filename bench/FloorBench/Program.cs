using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mindpaw.Engine.RaylibBackend;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.FloorBench;

/// <summary>
/// The floor for the game's frame: a plain raylib program that draws a frame the game wrote out
/// (MINDPAW_DRAW_DUMP) with the game's window flags, world shader and render-texture path, either one
/// DrawMesh per object or instanced (one call per mesh and colour).
///   FloorBench DUMP one|instanced [FRAMES] [SHOT.png]   prints the frame work line the game prints
/// </summary>
public static class Program
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    sealed record CameraPass(Rectangle Viewport, bool ClearColor, Color Background, Matrix4x4 Projection, Matrix4x4 View,
        Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, List<DrawItem> Draws, List<Vector4[]> Points)
    {
        Vector4[][]? _uniforms;

        /// <summary>The first four lights as the three uniform arrays (positions, colours, directions), made once.</summary>
        public Vector4[][] PointUniforms => _uniforms ??= [.. Enumerable.Range(0, 3).Select(k => Points.Take(4).Select(p => p[k]).ToArray())];
    }

    sealed record DrawItem(int Mesh, Vector4 Color, float Unlit, Matrix4x4 World);

    sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles);

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[1] is not ("one" or "instanced"))
        {
            Console.Error.WriteLine("usage: FloorBench DUMP one|instanced [FRAMES]");
            return 2;
        }
        bool instanced = args[1] == "instanced";
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        var (width, height, meshes, cameras) = Read(args[0]);

        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.ResizableWindow);
        R.InitWindow(width, height, "floor");
        if (!R.IsWindowReady()) return 2;
        R.SetTargetFPS(0);

        var world = R.LoadShaderFromMemory(instanced ? InstancedVertex : WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        unsafe
        {
            if (instanced) world.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(world, "instanceTransform");
        }
        var material = R.LoadMaterialDefault();
        material.Shader = world;
        var gpu = meshes.Select(Upload).ToArray();
        var target = R.LoadRenderTexture(width, height);

        // instanced: one list of transforms per mesh, colour and light model
        var batches = cameras.Select(c => c.Draws.GroupBy(d => (d.Mesh, d.Color, d.Unlit))
            .Select(g => (g.Key, Transforms: g.Select(d => d.World).ToArray())).ToArray()).ToArray();

        var work = new List<double>();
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
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                if (cam.ClearColor) Rlgl.ClearColor(cam.Background.R, cam.Background.G, cam.Background.B, cam.Background.A);
                else Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
                Rlgl.Viewport(x, y, w, h);
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.SetMatrixProjection(cam.Projection);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixModelView(cam.View);
                Rlgl.EnableDepthTest();
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                R.BeginBlendMode(BlendMode.CustomSeparate);
                Rlgl.SetCullFace(0);
                Lights(world, cam);
                if (instanced)
                    foreach (var (key, transforms) in batches[ci])
                    {
                        Surface(world, key.Color, key.Unlit);
                        R.DrawMeshInstanced(gpu[key.Mesh], material, transforms, transforms.Length);
                    }
                else
                    foreach (var d in cam.Draws)
                    {
                        Surface(world, d.Color, d.Unlit);
                        R.DrawMesh(gpu[d.Mesh], material, d.World);
                    }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                R.EndBlendMode();
                R.EndMode3D();
            }
            R.EndTextureMode();
            R.ClearBackground(Color.Black);
            R.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            if (frame == frames - 1 && args.Length > 3) { Rlgl.DrawRenderBatchActive(); R.TakeScreenshot(args[3]); }
            R.EndDrawing();
            work.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        R.UnloadRenderTexture(target);
        R.CloseWindow();

        var steady = work.Skip(Math.Min(10, work.Count / 2)).OrderBy(v => v).ToArray();
        if (steady.Length == 0) return 1;
        var late = work.Skip(work.Count / 2).OrderBy(v => v).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame work over {steady.Length} frames at {width}x{height}: mean {steady.Average():0.00} ms, median {steady[steady.Length / 2]:0.00} ms, p95 {steady[(int)(steady.Length * 0.95)]:0.00} ms, max {steady[^1]:0.00} ms; last half median {late[late.Length / 2]:0.00} ms"));
        Console.WriteLine($"{cameras.Sum(c => c.Draws.Count)} objects, {(instanced ? batches.Sum(b => b.Length) : cameras.Sum(c => c.Draws.Count))} draw calls");
        return 0;
    }

    static unsafe void Set(Shader s, string name, Vector4 v, ShaderUniformDataType type)
    {
        int loc = R.GetShaderLocation(s, name);
        if (loc >= 0) R.SetShaderValue(s, loc, &v, type);
    }

    static void Surface(Shader s, Vector4 color, float unlit)
    {
        Set(s, "uColor", color, ShaderUniformDataType.Vec4);
        Set(s, "uUnlit", new Vector4(unlit, 0, 0, 0), ShaderUniformDataType.Float);
        Set(s, "uUvRect", new Vector4(0, 1, 1, -1), ShaderUniformDataType.Vec4);
        Set(s, "uEmission", Vector4.Zero, ShaderUniformDataType.Vec3);
        Set(s, "uBoost", Vector4.Zero, ShaderUniformDataType.Float);
        Set(s, "uDissolve", Vector4.Zero, ShaderUniformDataType.Float);
        // the game's defaults of the later surface values: solid (no cut-away), no bring-in glow, nothing else
        Set(s, "uCull", Vector4.One, ShaderUniformDataType.Float);
        Set(s, "uFade", Vector4.One, ShaderUniformDataType.Float);
        Set(s, "uBlink", Vector4.Zero, ShaderUniformDataType.Float);
        Set(s, "uPhy", Vector4.Zero, ShaderUniformDataType.Vec4);
        Set(s, "uObjectPos", Vector4.Zero, ShaderUniformDataType.Vec4);
        Set(s, "uGridBoost", Vector4.Zero, ShaderUniformDataType.Float);
        Set(s, "uWobble", Vector4.Zero, ShaderUniformDataType.Float);
    }

    static unsafe void Lights(Shader s, CameraPass cam)
    {
        Set(s, "uLightDir", new Vector4(cam.LightDir, 0), ShaderUniformDataType.Vec3);
        Set(s, "uLightColor", new Vector4(cam.LightColor, 0), ShaderUniformDataType.Vec3);
        Set(s, "uAmbient", new Vector4(cam.Ambient, 0), ShaderUniformDataType.Vec3);
        Set(s, "uViewPos", new Vector4(cam.ViewPos, 0), ShaderUniformDataType.Vec3);
        int count = Math.Min(4, cam.Points.Count), loc = R.GetShaderLocation(s, "uPointCount");
        if (loc >= 0) R.SetShaderValue(s, loc, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        string[] names = ["uPointPos", "uPointColor", "uPointDir"];
        for (int k = 0; k < names.Length; k++)
        {
            var values = cam.PointUniforms[k];
            int at = R.GetShaderLocation(s, names[k]);
            fixed (Vector4* v = values)
                if (at >= 0) R.SetShaderValueV(s, at, v, ShaderUniformDataType.Vec4, count);
        }
    }

    static unsafe Mesh Upload(MeshData m)
    {
        var mesh = new Mesh(m.Vertices.Length, m.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        m.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        m.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        m.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.Triangles.Length; i++) idx[i] = (ushort)m.Triangles[i];
        R.UploadMesh(ref mesh, false);
        return mesh;
    }

    static (int, int, List<MeshData>, List<CameraPass>) Read(string file)
    {
        var lines = File.ReadAllLines(file);
        var meshes = new List<MeshData>();
        var cameras = new List<CameraPass>();
        int width = 1280, height = 720;
        for (int i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0) continue;
            float F(int k) => float.Parse(f[k], CultureInfo.InvariantCulture);
            Matrix4x4 M(int k) => new(F(k), F(k + 1), F(k + 2), F(k + 3), F(k + 4), F(k + 5), F(k + 6), F(k + 7),
                F(k + 8), F(k + 9), F(k + 10), F(k + 11), F(k + 12), F(k + 13), F(k + 14), F(k + 15));
            switch (f[0])
            {
                case "size":
                    width = int.Parse(f[1], CultureInfo.InvariantCulture);
                    height = int.Parse(f[2], CultureInfo.InvariantCulture);
                    break;
                case "mesh":
                {
                    int n = int.Parse(f[2], CultureInfo.InvariantCulture);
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
                    static byte B(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
                    cameras.Add(new CameraPass(new Rectangle(F(1), F(2), F(3), F(4)), f[5] == "1", new Color(B(F(6)), B(F(7)), B(F(8)), B(F(9))),
                        M(10), M(26), new Vector3(F(42), F(43), F(44)), new Vector3(F(45), F(46), F(47)), new Vector3(F(48), F(49), F(50)),
                        new Vector3(F(51), F(52), F(53)), new List<DrawItem>(), new List<Vector4[]>()));
                    break;
                }
                case "point":
                    // position and range, colour and cone, direction
                    cameras[^1].Points.Add([new(F(1), F(2), F(3), F(4)), new(F(5), F(6), F(7), F(8)), new(F(9), F(10), F(11), F(12))]);
                    break;
                case "draw":
                    cameras[^1].Draws.Add(new DrawItem(int.Parse(f[1], CultureInfo.InvariantCulture), new Vector4(F(2), F(3), F(4), F(5)), F(6), M(7)));
                    break;
            }
        }
        return (width, height, meshes, cameras);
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
}
