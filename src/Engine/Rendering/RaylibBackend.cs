using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Rendering;

/// <summary>
/// Draws through Raylib while the window is open: the overlay's shapes, textures and text, and the 3D
/// batches with one instanced draw per (mesh, colour) using the engine's own shader (Raylib's default
/// shader draws nothing for instanced meshes).
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uvRepeat;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * uvRepeat;
            gl_Position = mvp * world;
        }
        """;

    // One sun and a sky/ground ambient by how much the face looks up (see Lighting), the texture (white
    // when there is none) under the colour, broad drifts over tiled pictures, and distance fog towards
    // the horizon's colour.
    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eye;
        uniform float macroStrength;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float smoothNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y) + sunColor * sun;
            vec4 tex = texture(texture0, fragUv);
            if (macroStrength > 0.0)
            {
                // Broad light and dark drifts over a tiled picture, so that its repeats do not show.
                float drift = 0.6 * smoothNoise(fragWorld.xz / 23.0) + 0.4 * smoothNoise(fragWorld.xz / 9.7 + 17.0);
                tex.rgb *= 1.0 + macroStrength * (drift - 0.5);
            }
            vec3 lit = colDiffuse.rgb * tex.rgb * light;
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((distance(fragWorld, eye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, fog);
            }
            finalColor = vec4(lit, colDiffuse.a * tex.a);
        }
        """;

    const int RlCullFaceFront = 0, RlCullFaceBack = 1;

    Shader shader;
    Material material;
    bool shaderReady;
    Texture2D whiteTexture;
    int locRepeat, locSun, locSunColor, locSky, locGround, locFog, locFogRange, locEye, locMacro;
    Vector2 repeatSet = new(float.NaN);
    float macroSet = float.NaN;

    /// <summary>How strongly the broad drifts vary a tiled picture (a picture repeated across its shape).</summary>
    const float TiledDrift = 0.45f;
    readonly HashSet<Texture> mipmapped = [];
    readonly List<Mesh> uploaded = [];
    readonly List<RenderTexture> targets = [];
    readonly List<Texture> textures = [];
    Font font;
    bool fontLoaded;
    int fontVersion = -1;
    bool defaultFontLogged;

    public bool Draws => true;

    static RColor C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- 2D ----

    public void FillRect(Rect r, Color c, float rotationDegrees, Vector2 pivotPixels)
    {
        if (rotationDegrees == 0) Raylib.DrawRectangleRec(R(r), C(c));
        else Raylib.DrawRectanglePro(new Rectangle(r.X + pivotPixels.X, r.Y + pivotPixels.Y, r.Width, r.Height), pivotPixels, rotationDegrees, C(c));
    }

    static float Roundness(Rect r, float radius) => Math.Clamp(2 * radius / MathF.Max(1e-3f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    public void FillRoundedRect(Rect r, float radius, Color c) => Raylib.DrawRectangleRounded(R(r), Roundness(r, radius), 8, C(c));

    public void FillGradient(Rect r, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientEx(R(r), C(top), C(bottom), C(bottom), C(top));

    public void OutlineRect(Rect r, float thickness, Color c) => Raylib.DrawRectangleLinesEx(R(r), thickness, C(c));

    public void OutlineRoundedRect(Rect r, float radius, float thickness, Color c)
    {
        // Raylib draws rounded outlines outside the rectangle; shrink it so that the line lies inside, as OutlineRect's does.
        var inner = new Rect(r.X + thickness, r.Y + thickness, MathF.Max(0, r.Width - 2 * thickness), MathF.Max(0, r.Height - 2 * thickness));
        Raylib.DrawRectangleRoundedLinesEx(R(inner), Roundness(inner, MathF.Max(0, radius - thickness)), 8, thickness, C(c));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Raylib.DrawLineEx(a, b, thickness, C(c));

    public void FillCircle(Vector2 center, float radius, Color c) => Raylib.DrawCircleV(center, radius, C(c));

    public void FillTriangles(ReadOnlySpan<Vector2> points, Color c)
    {
        var colour = C(c);
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            Vector2 a = points[i], b = points[i + 1], d = points[i + 2];
            // Raylib culls the other winding: with y down it wants a negative cross product.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0) (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, colour);
        }
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color c) =>
        Raylib.DrawRing(center, innerRadius, outerRadius, 0, 360, Math.Clamp((int)(outerRadius / 2), 24, 128), C(c));

    Texture2D? Gpu(Texture t)
    {
        if (t is RenderTexture rt) return Target(rt)?.Texture;
        if (t.Native is Texture2D ready) return ready;
        if (t.Native is string) return null; // failed before
        if (t.FilePath == null) return null;
        var tex = t.Greyscale ? LoadGreyscale(t.FilePath) : Raylib.LoadTexture(t.FilePath);
        if (tex.Id == 0)
        {
            Log.Warning("Textures", $"could not load '{t.Name}' into the window");
            t.Native = "failed";
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        t.Native = tex;
        textures.Add(t);
        return tex;
    }

    static unsafe Texture2D LoadGreyscale(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width == 0) return default;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Each pixel to its brightness, its alpha kept, so that the picture's shape and rounded corners stay.
        var px = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 0; i < px.Length; i += 4)
        {
            byte l = (byte)Math.Clamp((int)(0.3f * px[i] + 0.59f * px[i + 1] + 0.11f * px[i + 2] + 0.5f), 0, 255);
            px[i] = px[i + 1] = px[i + 2] = l;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    RenderTexture2D? Target(RenderTexture rt)
    {
        if (rt.IsDisposed) return null;
        if (rt.Native is RenderTexture2D ready) return ready;
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        if (target.Id == 0)
        {
            Log.Warning("Rendering", $"could not create {rt}");
            return null;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        rt.Native = target;
        targets.Add(rt);
        return target;
    }

    // A render texture's rows run bottom to top; flip the source so that it shows the right way up.
    static Rectangle Source(Texture t, Rect s) =>
        t is RenderTexture ? new Rectangle(s.X, t.Height - s.Y - s.Height, s.Width, -s.Height) : R(s);

    public void DrawTexture(Texture t, Rect source, Rect dest, float rotationDegrees, Vector2 pivotPixels, Color tint)
    {
        if (Gpu(t) is not { } tex) return;
        Raylib.DrawTexturePro(tex, Source(t, source), new Rectangle(dest.X + pivotPixels.X, dest.Y + pivotPixels.Y, dest.Width, dest.Height), pivotPixels, rotationDegrees, C(tint));
    }

    public void DrawNineSlice(Texture t, Rect source, Rect dest, Borders b, Color tint)
    {
        if (Gpu(t) is not { } tex) return;
        var info = new NPatchInfo
        {
            Source = Source(t, source),
            Left = (int)b.Left, Top = (int)b.Top, Right = (int)b.Right, Bottom = (int)b.Bottom,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, R(dest), Vector2.Zero, 0, C(tint));
    }

    public void DrawText(string text, Vector2 position, float size, float spacing, Color c)
    {
        var f = FontFor(text);
        Raylib.DrawTextEx(f, text, position, size, spacing, C(c));
    }

    public Vector2 MeasureText(string text, float size, float spacing) => Raylib.MeasureTextEx(FontFor(text), text, size, spacing);

    public void SetClip(Rect? clip)
    {
        if (clip is not { } r) { Raylib.EndScissorMode(); return; }
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void BeginTarget(RenderTexture target, Color? clear)
    {
        if (Target(target) is not { } rt) return;
        Raylib.BeginTextureMode(rt);
        if (clear is { } c) Raylib.ClearBackground(C(c));
    }

    public void EndTarget() => Raylib.EndTextureMode();

    public void Release(RenderTexture target)
    {
        if (target.Native is RenderTexture2D rt)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadRenderTexture(rt);
        }
        target.Native = null;
        targets.Remove(target);
    }

    // ---- fonts ----

    Font FontFor(string text)
    {
        Fonts.RegisterText(text);
        if (!fontLoaded || fontVersion != Fonts.Version) Bake();
        return font;
    }

    void Bake()
    {
        // Quads already batched may use the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        if (fontLoaded && !Fonts.IsDefaultFont) Raylib.UnloadFont(font);
        fontLoaded = true;
        fontVersion = Fonts.Version;
        var face = Fonts.Face;
        if (face != null)
        {
            try
            {
                var bytes = TrueTypeFont.ExtractFace(File.ReadAllBytes(face.Path), face.FaceIndex);
                var wanted = new List<int>();
                foreach (int cp in Fonts.RegisteredCodepoints()) if (face.Font.HasGlyph(cp)) wanted.Add(cp);
                var cps = wanted.ToArray();
                var loaded = Raylib.LoadFontFromMemory(".ttf", bytes, BakedSize, cps, cps.Length);
                var fallback = Raylib.GetFontDefault();
                if (loaded.Texture.Id != 0 && loaded.Texture.Id != fallback.Texture.Id && loaded.GlyphCount == cps.Length)
                {
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    font = loaded;
                    Fonts.Baked = new BakedFont(false, face.Path, face.FaceIndex, BakedSize, new HashSet<int>(cps));
                    return;
                }
                if (loaded.Texture.Id != 0 && loaded.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(loaded);
                LogDefaultOnce($"the font {face.Path} could not be baked; using Raylib's built-in font");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                LogDefaultOnce($"the font {face.Path} could not be read ({ex.Message}); using Raylib's built-in font");
            }
        }
        font = Raylib.GetFontDefault();
        Fonts.Baked = new BakedFont(true, null, 0, font.BaseSize, new HashSet<int>());
    }

    void LogDefaultOnce(string message)
    {
        if (defaultFontLogged) return;
        defaultFontLogged = true;
        Log.Warning("Fonts", message);
    }

    /// <summary>Pixel height the atlas is baked at; drawn sizes scale from it.</summary>
    public const int BakedSize = 48;

    // ---- 3D ----

    void EnsureShader()
    {
        if (shaderReady) return;
        shaderReady = true;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
        shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01] = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        locRepeat = Raylib.GetShaderLocation(shader, "uvRepeat");
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locSky = Raylib.GetShaderLocation(shader, "skyAmbient");
        locGround = Raylib.GetShaderLocation(shader, "groundAmbient");
        locFog = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locEye = Raylib.GetShaderLocation(shader, "eye");
        locMacro = Raylib.GetShaderLocation(shader, "macroStrength");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The material's own picture is the library's one white pixel: untextured shapes sample it.
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The scene's light for this camera's draw (see <see cref="Lighting"/>).</summary>
    void SetLight(Camera camera)
    {
        Raylib.SetShaderValue(shader, locSun, Lighting.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, Rgb(Lighting.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSky, Rgb(Lighting.SkyAmbient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locGround, Rgb(Lighting.GroundAmbient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, Rgb(Lighting.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(Lighting.FogStart, Lighting.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locEye, camera.Transform.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Binds a picture (white for none) and its repeat for the next instanced draws.</summary>
    void SetTexture(Texture? texture, Vector2 repeat)
    {
        var gpu = texture != null ? Gpu(texture) : null;
        if (gpu is { } tex && texture is not RenderTexture && mipmapped.Add(texture!))
        {
            // Ground seen at a slant needs the smaller copies, or it shimmers into noise.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            texture!.Native = tex;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu ?? whiteTexture;
        if (repeat != repeatSet)
        {
            repeatSet = repeat;
            Raylib.SetShaderValue(shader, locRepeat, repeat, ShaderUniformDataType.Vec2);
        }
        float macro = gpu != null && (repeat.X > 1.5f || repeat.Y > 1.5f) ? TiledDrift : 0f;
        if (macro != macroSet)
        {
            macroSet = macro;
            Raylib.SetShaderValue(shader, locMacro, macro, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The sky behind a camera's picture on the screen: the horizon's colour at the horizon and below
    /// it, turning to the overhead colour as the picture looks higher.
    /// </summary>
    void DrawSky(Camera camera)
    {
        if (!Lighting.HasSky || camera.Orthographic || camera.TargetTexture != null) return;
        int w = camera.PixelWidth, h = camera.PixelHeight;
        float row = Lighting.HorizonRow(camera);
        var horizon = C(Lighting.SkyHorizon);
        int y = (int)MathF.Ceiling(Math.Clamp(row, 0f, 1f) * h);
        if (y > 0)
        {
            // How high the top of the picture looks above the horizon: the overhead colour is whole by 35 degrees up.
            var up = camera.ViewportPointToRay(new Vector2(0.5f, 0f)).Direction;
            float elevation = MathF.Asin(Math.Clamp(up.Y, -1f, 1f));
            var upper = C(Color.Lerp(Lighting.SkyHorizon, Lighting.SkyTop, elevation / (35f * MathF.PI / 180f)));
            Raylib.DrawRectangleGradientV(0, 0, w, y, upper, horizon);
        }
        if (y < h) Raylib.DrawRectangle(0, y, w, h - y, horizon);
        Rlgl.DrawRenderBatchActive();
    }

    RMesh? Gpu(Mesh mesh, int submesh)
    {
        if (mesh.NativeVersion != mesh.Version)
        {
            FreeMesh(mesh);
            mesh.Native = new object?[mesh.SubmeshCount];
            mesh.NativeVersion = mesh.Version;
            if (!uploaded.Contains(mesh)) uploaded.Add(mesh);
        }
        if (submesh >= mesh.Native.Length) return null;
        if (mesh.Native[submesh] is RMesh ready) return ready;
        if (mesh.Native[submesh] is string) return null;
        var built = Upload(mesh, submesh);
        mesh.Native[submesh] = built is { } b ? b : "failed";
        return built;
    }

    static RMesh? Upload(Mesh mesh, int submesh)
    {
        var tris = mesh.GetTriangles(submesh);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        // Each submesh gets its own compact vertex list (16-bit indices).
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (int i in tris)
            if (!remap.ContainsKey(i)) { remap[i] = order.Count; order.Add(i); }
        if (order.Count > ushort.MaxValue)
        {
            Log.Warning("Rendering", $"{mesh.Name}: submesh {submesh} has {order.Count} vertices, more than one draw can take");
            return null;
        }
        var m = new RMesh { VertexCount = order.Count, TriangleCount = tris.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        // The library uploads texture coordinates whether or not there are any: zeros for an untextured mesh.
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(order.Count * 2 * sizeof(float)));
        var uvs = mesh.Uvs;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int k = 0; k < order.Count; k++)
        {
            var p = verts[order[k]];
            var n = order[k] < normals.Length ? normals[order[k]] : Vector3.UnitY;
            m.Vertices[3 * k] = p.X; m.Vertices[3 * k + 1] = p.Y; m.Vertices[3 * k + 2] = p.Z;
            m.Normals[3 * k] = n.X; m.Normals[3 * k + 1] = n.Y; m.Normals[3 * k + 2] = n.Z;
            var uv = order[k] < uvs.Length ? uvs[order[k]] : Vector2.Zero;
            m.TexCoords[2 * k] = uv.X; m.TexCoords[2 * k + 1] = uv.Y;
        }
        for (int k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)remap[tris[k]];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void FreeMesh(Mesh mesh)
    {
        foreach (var n in mesh.Native) if (n is RMesh m) Raylib.UnloadMesh(m);
        mesh.Native = [];
        mesh.NativeVersion = -1;
    }

    public void DrawCamera(Camera camera, RenderBatches batches)
    {
        EnsureShader();
        RenderTexture2D? target = camera.TargetTexture != null ? Target(camera.TargetTexture) : null;
        if (camera.TargetTexture != null && target == null) return;
        if (target is { } t) Raylib.BeginTextureMode(t);
        if (camera.Clear == CameraClear.SolidColor)
        {
            Raylib.ClearBackground(C(camera.ClearColor));
            DrawSky(camera);
        }

        var projection = camera.DrawProjectionMatrix;
        var view = camera.DrawViewMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection); // row-vector memory is the column-major array OpenGL reads
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // The view mirrors Z (see Camera.DrawViewMatrix), which makes front faces wind the other way on screen.
        Rlgl.SetCullFace(RlCullFaceFront);

        SetLight(camera);
        var seen = MergeView.For(camera, FarPixels);
        bool depthWrites = true;
        chunksUsed = 0;
        foreach (var (key, batch) in batches.InDrawOrder())
        {
            if (Gpu(key.Mesh, key.Submesh) is not { } mesh) continue;
            if (key.Queue != RenderBatches.OpaqueQueue && depthWrites)
            {
                // See-through shapes lie over the solid ones without hiding each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            SetTexture(key.Texture, key.Repeat);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = C(key.Color);
            if (Merging && batch.Count >= MergeFrom && Fits(mesh))
            {
                var far = FarShapes && seen.FarReach > 0 && key.Mesh.Far is { } f && Gpu(f, key.Submesh) is { } g && Fits(g) ? g : (RMesh?)null;
                DrawMerged(mesh, far, key.Mesh.Reach, batch, seen);
            }
            else
            {
                fixed (Matrix4x4* m = batch.Transforms) Raylib.DrawMeshInstanced(mesh, material, m, batch.Count);
            }
            DrawCalls.Count();
        }
        if (!depthWrites) Rlgl.EnableDepthMask();
        SetTexture(null, Vector2.One);
        Draw3D.RunFor(camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RlCullFaceBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (target != null) Raylib.EndTextureMode();
    }

    // ---- merged instances ----
    //
    // A software rasteriser pays for every instance of an instanced draw and for every triangle, even
    // one that faces away and is dropped after its vertices are shaded. A group of many instances is
    // therefore drawn as one mesh made here each frame: the instances' vertices put into the world,
    // and only the triangles that can face the eye. The shader's own instance matrix is then the
    // identity. The triangles keep their order (instance by instance, as the instanced draw has them),
    // so what overlaps draws as before; a triangle is left out only when it plainly faces away (the
    // window's culling would drop it anyway), anything near edge-on is left to the window.

    /// <summary>Instances of a group from which it is merged; fewer are drawn instanced as they are.</summary>
    const int MergeFrom = 2;

    /// <summary>Whether groups are merged at all (off: every group is one instanced draw, as tests compare).</summary>
    internal bool Merging { get; set; } = true;

    /// <summary>Instances of merged groups since the window opened (those left out as out of sight included).</summary>
    internal long MergedInstances { get; private set; }

    /// <summary>Whether small-on-screen instances of a merged group are drawn with their mesh's far copy (off: always the mesh itself, as tests compare).</summary>
    internal bool FarShapes { get; set; } = true;

    /// <summary>Merged instances drawn with their far copy since the window opened.</summary>
    internal long FarInstances { get; private set; }

    /// <summary>Merged instances left out since the window opened, as wholly outside the view.</summary>
    internal long OutsideInstances { get; private set; }

    /// <summary>
    /// The most pixels a far copy's reach may cover on the screen: at this size a round shape of half the
    /// slices strays from the full one's outline by about a pixel.
    /// </summary>
    const float FarPixels = 8f;

    /// <summary>Vertices and indices of one merged draw (16-bit indices).</summary>
    const int ChunkVertices = ushort.MaxValue, ChunkIndices = 3 * ushort.MaxValue;

    /// <summary>How plainly a face must look away to be left out: the cosine between its normal and the eye, below minus this.</summary>
    const float AwayCosine = 1e-3f;

    readonly List<RMesh> chunks = [];
    int chunksUsed;
    readonly float[] chunkPositions = new float[ChunkVertices * 3];
    readonly float[] chunkNormals = new float[ChunkVertices * 3];
    readonly float[] chunkUvs = new float[ChunkVertices * 2];
    readonly ushort[] chunkIndices = new ushort[ChunkIndices];
    static readonly Matrix4x4 Identity = Matrix4x4.Identity;

    static bool Fits(RMesh mesh) => mesh.VertexCount <= ChunkVertices && mesh.TriangleCount * 3 <= ChunkIndices;

    /// <summary>
    /// What a camera's merged groups need: the eye (for faces that look away), the sides and near end of
    /// the view (an instance wholly outside them is left out) and the reach, as a share of the distance
    /// from the eye, below which an instance is drawn with its far copy (0: never).
    /// </summary>
    internal readonly struct MergeView
    {
        public readonly Vector3 Eye;
        public readonly bool Cull;
        public readonly float FarReach;
        // Left, right, bottom, top and near, each pointing into the view: a point p is inside when Dot(N, p) + D >= 0.
        readonly Plane left, right, bottom, top, nearEnd;

        MergeView(Vector3 eye, bool cull, Matrix4x4 worldToClip, float farReach)
        {
            Eye = eye;
            Cull = cull;
            FarReach = farReach;
            // Row vectors: clip = p * worldToClip, so clip.x is p against the first column, and so on.
            var x = new Vector4(worldToClip.M11, worldToClip.M21, worldToClip.M31, worldToClip.M41);
            var y = new Vector4(worldToClip.M12, worldToClip.M22, worldToClip.M32, worldToClip.M42);
            var z = new Vector4(worldToClip.M13, worldToClip.M23, worldToClip.M33, worldToClip.M43);
            var w = new Vector4(worldToClip.M14, worldToClip.M24, worldToClip.M34, worldToClip.M44);
            left = Side(w + x); right = Side(w - x); bottom = Side(w + y); top = Side(w - y); nearEnd = Side(w + z);
        }

        /// <summary>
        /// The camera's view as its pictures are drawn: faces that look away are dropped in perspective
        /// only, and there an instance whose reach covers at most <paramref name="farPixels"/> is drawn far.
        /// </summary>
        internal static MergeView For(Camera camera, float farPixels = 0f)
        {
            var view = camera.DrawViewMatrix;
            var projection = camera.DrawProjectionMatrix;
            var viewToWorld = Matrix4x4.Identity;
            bool cull = !camera.Orthographic && Matrix4x4.Invert(view, out viewToWorld);
            float farReach = camera.Orthographic ? 0f : farPixels / MathF.Max(1e-6f, projection.M22 * camera.PixelHeight * 0.5f);
            return new MergeView(viewToWorld.Translation, cull, view * projection, farReach);
        }

        static Plane Side(Vector4 v)
        {
            float length = new Vector3(v.X, v.Y, v.Z).Length();
            return length > 0 ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0, 0, 0, 1);
        }

        /// <summary>True when the ball at <paramref name="centre"/> of <paramref name="radius"/> lies wholly outside the view.</summary>
        public bool Outside(Vector3 centre, float radius) =>
            Plane.DotCoordinate(left, centre) < -radius || Plane.DotCoordinate(right, centre) < -radius
            || Plane.DotCoordinate(bottom, centre) < -radius || Plane.DotCoordinate(top, centre) < -radius
            || Plane.DotCoordinate(nearEnd, centre) < -radius;
    }

    /// <summary>
    /// Draws a group merged. An instance whose reach (<paramref name="reach"/> scaled by its largest axis)
    /// lies wholly outside the view is left out; with <paramref name="far"/> given, one whose reach is
    /// below the view's far share of its distance from the eye is drawn with it.
    /// </summary>
    void DrawMerged(RMesh near, RMesh? far, float reach, RenderBatches.Batch batch, in MergeView seen)
    {
        int verts = 0, indices = 0;
        MergedInstances += batch.Count;
        var eye = seen.Eye;
        bool cull = seen.Cull;
        float farSquared = seen.FarReach * seen.FarReach / MathF.Max(1e-12f, reach * reach);
        for (int k = 0; k < batch.Count; k++)
        {
            // Stored transposed (as the instanced draw reads it): the shader's instance matrix times a column vector.
            ref readonly var t = ref batch.Transforms[k];
            float scale = MathF.Max(t.M11 * t.M11 + t.M21 * t.M21 + t.M31 * t.M31,
                MathF.Max(t.M12 * t.M12 + t.M22 * t.M22 + t.M32 * t.M32, t.M13 * t.M13 + t.M23 * t.M23 + t.M33 * t.M33));
            var centre = new Vector3(t.M14, t.M24, t.M34);
            if (seen.Outside(centre, reach * MathF.Sqrt(scale))) { OutsideInstances++; continue; }
            var mesh = near;
            if (far is { } coarse && scale < farSquared * Vector3.DistanceSquared(centre, eye)) { mesh = coarse; FarInstances++; }
            int nv = mesh.VertexCount, ni = mesh.TriangleCount * 3;
            float* vp = mesh.Vertices, vn = mesh.Normals, vt = mesh.TexCoords;
            ushort* ix = mesh.Indices;
            if (verts + nv > ChunkVertices || indices + ni > ChunkIndices)
            {
                DrawChunk(verts, indices);
                verts = indices = 0;
            }
            int v0 = verts;
            for (int v = 0; v < nv; v++, verts++)
            {
                float x = vp[3 * v], y = vp[3 * v + 1], z = vp[3 * v + 2];
                chunkPositions[3 * verts] = t.M11 * x + t.M12 * y + t.M13 * z + t.M14;
                chunkPositions[3 * verts + 1] = t.M21 * x + t.M22 * y + t.M23 * z + t.M24;
                chunkPositions[3 * verts + 2] = t.M31 * x + t.M32 * y + t.M33 * z + t.M34;
                float nx = vn[3 * v], ny = vn[3 * v + 1], nz = vn[3 * v + 2];
                chunkNormals[3 * verts] = t.M11 * nx + t.M12 * ny + t.M13 * nz;
                chunkNormals[3 * verts + 1] = t.M21 * nx + t.M22 * ny + t.M23 * nz;
                chunkNormals[3 * verts + 2] = t.M31 * nx + t.M32 * ny + t.M33 * nz;
                chunkUvs[2 * verts] = vt[2 * v];
                chunkUvs[2 * verts + 1] = vt[2 * v + 1];
            }
            for (int i = 0; i < ni; i += 3)
            {
                int a = v0 + ix[i], b = v0 + ix[i + 1], c = v0 + ix[i + 2];
                if (cull && FacesAway(a, b, c, eye)) continue;
                chunkIndices[indices++] = (ushort)a;
                chunkIndices[indices++] = (ushort)b;
                chunkIndices[indices++] = (ushort)c;
            }
        }
        DrawChunk(verts, indices);
    }

    /// <summary>True when the triangle's front (the side it winds clockwise on) plainly looks away from the eye.</summary>
    bool FacesAway(int a, int b, int c, Vector3 eye)
    {
        var p = new Vector3(chunkPositions[3 * a], chunkPositions[3 * a + 1], chunkPositions[3 * a + 2]);
        var e1 = new Vector3(chunkPositions[3 * b], chunkPositions[3 * b + 1], chunkPositions[3 * b + 2]) - p;
        var e2 = new Vector3(chunkPositions[3 * c], chunkPositions[3 * c + 1], chunkPositions[3 * c + 2]) - p;
        var n = Vector3.Cross(e1, e2);
        var toEye = eye - p;
        float d = Vector3.Dot(n, toEye);
        return d < 0 && d * d > AwayCosine * AwayCosine * n.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>Draws the merged vertices and indices gathered so far through the next buffer of the frame.</summary>
    void DrawChunk(int verts, int indices)
    {
        if (indices == 0) return;
        if (chunksUsed == chunks.Count)
        {
            // Made once at full size; each use writes only its own part.
            var m = new RMesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float)));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
            Raylib.UploadMesh(ref m, true);
            chunks.Add(m);
        }
        var chunk = chunks[chunksUsed++];
        fixed (float* pos = chunkPositions) Raylib.UpdateMeshBuffer(chunk, RMesh.VboIdIndexVertices, pos, verts * 3 * sizeof(float), 0);
        fixed (float* uv = chunkUvs) Raylib.UpdateMeshBuffer(chunk, RMesh.VboIdIndexTexCoords, uv, verts * 2 * sizeof(float), 0);
        fixed (float* nrm = chunkNormals) Raylib.UpdateMeshBuffer(chunk, RMesh.VboIdIndexNormals, nrm, verts * 3 * sizeof(float), 0);
        fixed (ushort* idx = chunkIndices) Raylib.UpdateMeshBuffer(chunk, RMesh.VboIdIndexIndices, idx, indices * sizeof(ushort), 0);
        chunk.VertexCount = verts;
        chunk.TriangleCount = indices / 3;
        var identity = Identity;
        Raylib.DrawMeshInstanced(chunk, material, &identity, 1);
    }

    Matrix4x4[] scratch = new Matrix4x4[64];

    public void DrawInstances(Mesh mesh, int submesh, Color color, ReadOnlySpan<Matrix4x4> localToWorld)
    {
        if (Gpu(mesh, submesh) is not { } gpu) return;
        if (scratch.Length < localToWorld.Length) scratch = new Matrix4x4[Math.Max(localToWorld.Length, scratch.Length * 2)];
        for (int i = 0; i < localToWorld.Length; i++) scratch[i] = Matrix4x4.Transpose(localToWorld[i]);
        SetTexture(null, Vector2.One);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = C(color);
        fixed (Matrix4x4* m = scratch) Raylib.DrawMeshInstanced(gpu, material, m, localToWorld.Length);
        DrawCalls.Count();
    }

    public byte[]? ReadPixels(RenderTexture target)
    {
        if (target.Native is not RenderTexture2D rt) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Width == 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // A render texture's rows run bottom to top.
            Raylib.ImageFlipVertical(ref image);
            return new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Line3D(Vector3 from, Vector3 to, Color color) => Raylib.DrawLine3D(from, to, C(color));

    public void Dispose()
    {
        foreach (var m in uploaded) FreeMesh(m);
        uploaded.Clear();
        foreach (var c in chunks) Raylib.UnloadMesh(c);
        chunks.Clear();
        foreach (var rt in targets) if (rt.Native is RenderTexture2D r) { Raylib.UnloadRenderTexture(r); rt.Native = null; }
        targets.Clear();
        foreach (var t in textures) if (t.Native is Texture2D tex) { Raylib.UnloadTexture(tex); t.Native = null; }
        textures.Clear();
        mipmapped.Clear();
        if (fontLoaded && !Fonts.IsDefaultFont) Raylib.UnloadFont(font);
        fontLoaded = false;
        Fonts.Baked = null;
        if (shaderReady)
        {
            // The material owns the shader; unloading it unloads both.
            Raylib.UnloadMaterial(material);
            shaderReady = false;
        }
    }
}
