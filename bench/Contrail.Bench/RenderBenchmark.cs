/*
 * Measures how fast the engine's renderers draw a synthetic game scene compared with plain raylib
 * calls, and hosts the scene that the pacing peer reuses. Run parses the options, then starts the
 * draw pass in this process, the pacing pass in child processes, or both. The draw pass opens a
 * window, builds one Scene and lets DrawOurs and DrawBare take turns on it, with Phase gathering
 * the timings. Both arms share that scene's transforms and uploaded model mesh, so the engine's
 * renderer has to upload the mesh before the bare arm can draw it. Everything touching raylib must
 * happen between opening and closing the window.
 */
using System.Diagnostics;
using System.Numerics;
using Contrail.Desktop.Platform;
using Contrail.Desktop.Rendering;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Raylib_cs;
using EngineCamera = Contrail.Engine.Rendering.Camera;
using EngineColor = Contrail.Engine.Rendering.Color;
using EngineMesh = Contrail.Engine.Rendering.Mesh;

namespace Contrail.Bench;

/// <summary>
/// Draws what the game draws — models, shapes, coin sprites, trails, particles and an outlined HUD — through
/// <see cref="WorldRenderer"/> and <see cref="UiRenderer"/> and through a bare raylib loop (DrawMesh of the same
/// uploaded meshes, DrawTriangle3D, rlgl quads and DrawTextCodepoint), uncapped and at 60 fps, in one window;
/// prints frames per second, CPU milliseconds per frame and their ratio, and checks that both arms put the
/// same pixels on screen.
/// Options: --seconds S (per phase, default 5), --models N (default 40), --shapes N (default 200).
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// World units from the middle of the view to its top, so the view is 16 units high. The engine
    /// camera, the bare camera and the shape tessellation all use it; if they disagreed, the two
    /// arms would no longer draw the same pixels.
    /// </summary>
    private const float ViewHalfHeight = 8f;
    private const double WarmupSeconds = 0.5;
    /// <summary>
    /// Target length of one turn before the arms swap. It only sets the number of slices; the real
    /// slice length is the phase time divided by that number.
    /// </summary>
    private const double SliceSeconds = 0.5;

    /// <summary>
    /// Everything both arms draw. Models runs parallel to ModelPositions, and Shapes to
    /// ShapeTriangles and ShapeMeshes, so an index means the same object in each.
    /// </summary>
    private sealed class Scene
    {
        public required World World;
        public required GameObject[] Models;
        public required Vector3[] ModelPositions;
        public required ShapeRenderer[] Shapes;
        public required Vector3[][] ShapeTriangles;
        /// <summary>
        /// Empty until UploadShapes fills it; DrawBare indexes it by shape and needs that call
        /// first.
        /// </summary>
        public Raylib_cs.Mesh[] ShapeMeshes = [];
        /// <summary>
        /// Triangles of the single mesh that the models share, so a count per model and not for the
        /// scene.
        /// </summary>
        public required int ModelTriangles;
        public required GameLayer Layer;
    }

    /// <summary>Frames measured for one way of drawing, gathered over several slices.</summary>
    private sealed class Phase(string name)
    {
        // Room for every frame up front, so that only the drawing could allocate while measuring.
        private readonly List<double> _frameMs = new(1 << 18);

        public string Name { get; } = name;
        public int Frames => _frameMs.Count;
        /// <summary>
        /// Wall time of the measured frames, including the buffer swap and any wait for the
        /// frame-rate target.
        /// </summary>
        public double Seconds { get; private set; }
        /// <summary>
        /// Sum of what the draw callbacks returned, which leaves out EndDrawing and the work done
        /// before their timers start.
        /// </summary>
        public double DrawMs { get; private set; }
        public long Allocated { get; private set; }
        public double Fps => Frames / Seconds;
        public double FrameMs => Seconds * 1000.0 / Frames;
        public double MeanDrawMs => DrawMs / Frames;
        public double AllocatedPerFrame => Allocated / (double)Frames;

        /// <summary>
        /// Needs at least one measured frame, as an empty list gives index -1 and throws.
        /// </summary>
        public double P95FrameMs()
        {
            // Sorts a copy, so the frames stay in the order measured. With 200 frames the index is
            // 190, the 191st smallest time.
            var sorted = _frameMs.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        }

        /// <summary>Runs frames for a while; the callback draws one frame after BeginDrawing and returns the CPU
        /// milliseconds its drawing took.</summary>
        public void RunSlice(double seconds, Func<int, double> drawFrame, ref int frame)
        {
            // One unmeasured frame first, so each slice starts from a settled swap.
            drawFrame(frame++);
            Raylib.EndDrawing();
            // Read after the unmeasured frame, so what that frame allocates stays out of the
            // slice's total.
            long allocStart = Contrail.Desktop.Hosting.AllocationMeter.ReadTotal();
            long start = Stopwatch.GetTimestamp();
            long end = start + (long)(seconds * Stopwatch.Frequency);
            long last = start;
            // The deadline is tested only between frames, so the last frame may run past it. A
            // positive duration gives at least one frame.
            while (last < end)
            {
                DrawMs += drawFrame(frame++);
                Raylib.EndDrawing();
                long now = Stopwatch.GetTimestamp();
                // Measured from the end of one EndDrawing to the end of the next, so the intervals
                // leave no gaps and add up to Seconds.
                _frameMs.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            }
            Allocated += Contrail.Desktop.Hosting.AllocationMeter.ReadTotal() - allocStart;
            // Uses the end of the last frame instead of the planned deadline, so the overrun
            // counts in both the time and the frame total.
            Seconds += (last - start) / (double)Stopwatch.Frequency;
        }
    }

    /// <summary>
    /// Returns 0 when the chosen passes meet their checks, 1 when the pixel check or a pacing
    /// target fails, and 2 without a display.
    /// </summary>
    public static int Run(string[] args)
    {
        // Local time, like the DateTime.Now it is later subtracted from to get the time to the
        // first frame.
        var startedAt = Process.GetCurrentProcess().StartTime;
        double seconds = 5, pacingSeconds = 60;
        int models = 40;
        int shapes = 200;
        int pacingRounds = 2;
        int antiAliasing = Contrail.Desktop.Windowing.GraphicsChoice.Automatic;
        string pass = "both";
        string size = "540x960";
        string pacingSizes = "540x960,1080x1920";
        string pacingLoad = "both";
        // Stops one short of the end so that an option can always read the value after it. Each
        // match steps over its value, so a value is not taken for an option name.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--models") models = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--shapes") shapes = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--pass") pass = args[++i];
            else if (args[i] == "--pacing-seconds") pacingSeconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--pacing-rounds") pacingRounds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--anti-aliasing") antiAliasing = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--size") size = args[++i];
            else if (args[i] == "--pacing-sizes") pacingSizes = args[++i];
            else if (args[i] == "--pacing-load") pacingLoad = args[++i];
        }
        // Tested before either pass, since the draw pass opens a window here and the pacing pass
        // starts processes that open theirs.
        if (!DisplayProbe.HasDisplay(out _))
        {
            Console.Error.WriteLine("render benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        int result = 0;
        if (pass is "draw" or "both")
        {
            var (w, h) = BenchWindow.ParseSize(size);
            result = RunDrawPass(seconds, models, shapes, startedAt, w, h, antiAliasing);
        }
        if (pass is "pacing" or "both")
        {
            if (pass == "both") Console.WriteLine();
            // Empty entries are dropped, so a trailing comma as in "540x960," still yields one
            // size.
            var sizes = pacingSizes.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(BenchWindow.ParseSize).ToArray();
            // The idle run comes before the loaded one; any word other than off or on selects
            // both.
            var loads = pacingLoad switch
            {
                "off" => new[] { false },
                "on" => new[] { true },
                _ => new[] { false, true },
            };
            // Only ever sets the failure code, so a failed draw pass is not hidden by a good
            // pacing pass. The lower limit of one round keeps the division of seconds by rounds
            // valid. The draw pass has closed its window by now, so it does not run beside the
            // measured processes.
            if (!PacingPass.Run(pacingSeconds, Math.Max(1, pacingRounds), sizes, loads)) result = 1;
        }
        return result;
    }

    /// <summary>
    /// Runs the comparison from opening the window to the report. Printing waits until the window
    /// is closed, so console output does not fall inside a measured slice.
    /// </summary>
    private static int RunDrawPass(double seconds, int models, int shapes, DateTime startedAt, int width, int height, int antiAliasing)
    {
        long initStart = Stopwatch.GetTimestamp();
        string graphics = BenchWindow.Open(width, height, "Contrail render benchmark", antiAliasing);
        double initWindowMs = Stopwatch.GetElapsedTime(initStart).TotalMilliseconds;
        // Reads the window's size for its layout and tessellation, so the window has to be open
        // already.
        var scene = BuildScene(models, shapes);
        var textures = new TextureCache();
        var renderer = new WorldRenderer(textures);
        // The hook lets the UI renderer call back into the world renderer, for this same world,
        // with the two bounds it passes.
        var ui = new UiRenderer(textures) { DrawBetweenCanvases = (after, upTo) => renderer.DrawBetweenCanvases(scene.World, after, upTo) };
        (WorldRenderer World, UiRenderer Ui) drawers = (renderer, ui);
        var bareMaterial = Raylib.LoadMaterialDefault();
        UploadShapes(scene);

        // The first frame on screen, measured from the start of the process.
        DrawOurs(scene, drawers, 0);
        // The engine frame just drawn must come before any DrawBare, which reads the uploaded mesh
        // from BackendHandle and would fail on a null one.
        Raylib.EndDrawing();
        double firstFrameMs = (DateTime.Now - startedAt).TotalMilliseconds;

        var results = new List<Phase>();
        // Passed by reference through every slice, so the animation runs on across arms, warm-ups
        // and frame-rate targets instead of restarting.
        int frame = 0;
        foreach (int target in new[] { 0, 60 })
        {
            Raylib.SetTargetFPS(target);
            string cap = target == 0 ? "uncapped" : "target 60";
            Func<int, double> drawOurs = f => DrawOurs(scene, drawers, f);
            Func<int, double> drawBare = f => DrawBare(scene, bareMaterial, f);
            // The warm-up phases are thrown away, but they still advance the shared frame number.
            new Phase("warm-up").RunSlice(WarmupSeconds, drawOurs, ref frame);
            new Phase("warm-up").RunSlice(WarmupSeconds, drawBare, ref frame);
            // Short turns each, so that a change in the machine's load hits both alike.
            var ours = new Phase($"WorldRenderer, {cap}");
            var bare = new Phase($"bare raylib, {cap}");
            // Five seconds give 10 slices of 0.5 s. A phase of 1.3 s rounds to 3 slices of about
            // 0.43 s, and a very short one still gets a single slice.
            int slices = Math.Max(1, (int)Math.Round(seconds / SliceSeconds));
            for (int k = 0; k < slices; k++)
            {
                ours.RunSlice(seconds / slices, drawOurs, ref frame);
                bare.RunSlice(seconds / slices, drawBare, ref frame);
            }
            // The ratio loop below relies on this order: the engine's phase at an even index, its
            // bare partner right after it.
            results.Add(ours);
            results.Add(bare);
        }

        // Both callbacks use the same frame number, without advancing it, so the models hold the
        // same pose in both images. PixelCheck calls EndDrawing itself, after reading the screen.
        var pixels = PixelCheck.Compare(() => DrawOurs(scene, drawers, frame), () => DrawBare(scene, bareMaterial, frame));
        // Graphics resources are released while the window still exists, because closing it
        // destroys the context they belong to. The texture cache goes after the two renderers that
        // were given it.
        renderer.Dispose();
        ui.Dispose();
        textures.Dispose();
        scene.Layer.Dispose();
        // UploadShapes made these meshes for the bare arm alone, so they are unloaded here and not
        // through the engine's renderer.
        foreach (var m in scene.ShapeMeshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMaterial(bareMaterial);
        Raylib.CloseWindow();

        int triangles = 0;
        foreach (var t in scene.ShapeTriangles) triangles += t.Length / 3;
        Console.WriteLine($"render benchmark: {width}x{height}, {graphics} in both arms; {models} models " +
                          $"({scene.ModelTriangles} triangles each), " +
                          $"{shapes} shapes ({triangles} triangles), {scene.Layer.SpriteCount} sprites, {scene.Layer.TrailCount} trails, " +
                          $"{scene.Layer.ParticleSystemCount} particle systems, an outlined HUD; {seconds:0.#} s per phase");
        Console.WriteLine($"{"phase",-28} {"frames",7} {"fps",8} {"frame ms",9} {"p95 ms",8} {"draw ms",8} {"alloc B/frame",14}");
        foreach (var r in results)
        {
            Console.WriteLine($"{r.Name,-28} {r.Frames,7} {r.Fps,8:0.0} {r.FrameMs,9:0.000} {r.P95FrameMs(),8:0.000} " +
                              $"{r.MeanDrawMs,8:0.000} {GameBenchmark.Exact(r.AllocatedPerFrame),14}");
        }
        // Steps by pairs: results 0 and 1 are the uncapped arms, 2 and 3 those at 60 fps. A ratio
        // above 1 means the engine's arm took longer.
        for (int i = 0; i + 1 < results.Count; i += 2)
        {
            var ours = results[i];
            var bare = results[i + 1];
            // Takes the part of the name after the comma, so "WorldRenderer, uncapped" gives
            // "uncapped". Phase names must keep that separator.
            Console.WriteLine($"ratio ours/bare ({ours.Name.Split(", ")[1]}): frame {ours.FrameMs / bare.FrameMs:0.000}x, " +
                              $"draw CPU {ours.MeanDrawMs / bare.MeanDrawMs:0.000}x");
        }
        Console.WriteLine($"InitWindow {initWindowMs:0} ms; process start to first frame {firstFrameMs:0} ms");
        Console.WriteLine(pixels.Summary());
        // Only the pixel comparison decides the exit code; the timings are reported without a
        // limit.
        return pixels.Passed ? 0 : 1;
    }

    /// <summary>
    /// Draws one frame and leaves EndDrawing to the caller, because RunSlice times the swap and
    /// PixelCheck reads the screen before it.
    /// </summary>
    private static double DrawOurs(Scene scene, (WorldRenderer World, UiRenderer Ui) renderers, int frame)
    {
        Animate(scene, frame);
        // The world step runs before the timer starts, so it counts in this arm's frame time but
        // not in its draw milliseconds. DrawBare has no such step.
        scene.World.RunFrame(1f / 60f, 1f / 60f);
        Raylib.BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        renderers.World.Draw(scene.World);
        renderers.Ui.Draw(scene.World);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Draws the scene from the same transforms without the engine's renderers. It needs the shape
    /// meshes and the model mesh uploaded beforehand, and like DrawOurs leaves EndDrawing to the
    /// caller.
    /// </summary>
    private static double DrawBare(Scene scene, Material material, int frame)
    {
        Animate(scene, frame);
        Raylib.BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        // Matches the engine camera built in BuildScene. For an orthographic camera raylib takes
        // FovY as the full view height in world units, hence twice the half height, 16.
        var camera = new Camera3D
        {
            Position = new Vector3(0, 0, 10),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = ViewHalfHeight * 2f,
            Projection = CameraProjection.Orthographic,
        };
        var bg = scene.World.MainCamera!.BackgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color(bg.Rb, bg.Gb, bg.Bb, bg.Ab));
        Raylib.BeginMode3D(camera);
        // Flat things neither write depth nor are culled, so they stack in the order drawn.
        Rlgl.DisableDepthMask();
        // Set again every frame, since both settings are restored below before the models are
        // drawn.
        Rlgl.DisableBackfaceCulling();
        // Each shape's triangles went up once as a mesh; a frame only places them, as a raylib user would.
        for (int i = 0; i < scene.Shapes.Length; i++)
            Raylib.DrawMesh(scene.ShapeMeshes[i], material, Matrix4x4.Transpose(scene.Shapes[i].Transform.LocalToWorld));
        scene.Layer.DrawBareWorld(Rlgl.GetTextureIdDefault());
        Rlgl.DrawRenderBatchActive();
        // The batch had to be flushed just before this: rlgl holds back queued quads, and they
        // would otherwise be drawn with the depth and culling state restored here.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < scene.Models.Length; i++)
        {
            var renderer = scene.Models[i].GetComponent<MeshRenderer>()!;
            // Borrows the mesh the engine's renderer uploaded, so both arms draw from the same
            // buffers. The renderer still owns it, and nothing in the bare arm unloads it.
            var gpu = (GpuMesh)renderer.Mesh!.BackendHandle!;
            // System.Numerics keeps the translation in the last row, while raylib expects it in
            // the last column, hence the transpose.
            Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(scene.Models[i].Transform.LocalToWorld));
        }
        Raylib.EndMode3D();
        // Drawn after EndMode3D, so the HUD is placed in screen coordinates and lies over the
        // world.
        scene.Layer.DrawBareHud();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Models bank about their nose and sway, the way aircraft and coins move in the game.</summary>
    private static void Animate(Scene scene, int frame)
    {
        // Everything set below follows from the frame number alone, so calling this twice with one
        // number gives the models the same pose.
        scene.Layer.Animate(frame);
        for (int i = 0; i < scene.Models.Length; i++)
        {
            // Seconds at 60 frames each, shifted by 0.37 per model to keep them out of step: model
            // 1 at frame 60 has t = 1.37.
            float t = frame / 60f + i * 0.37f;
            var tr = scene.Models[i].Transform;
            // The right-hand factor applies first: a roll about the nose axis Y of up to 0.8
            // radians, then a swing in the view plane of up to 0.6.
            tr.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 0.7f) * 0.6f) *
                               Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 1.3f) * 0.8f);
            // Set from the stored base position and not added to the last one, so the sway of 0.2
            // units never drifts.
            tr.LocalPosition = scene.ModelPositions[i] + new Vector3(MathF.Sin(t) * 0.2f, 0, 0);
        }
    }

    /// <summary>
    /// Builds the world, its shapes, models and game layer for the current window size. The window
    /// must be open, but no mesh is uploaded here; the callers do that.
    /// </summary>
    private static Scene BuildScene(int modelCount, int shapeCount)
    {
        // A hand-driven clock, in-memory settings and silent audio keep real time, saved settings
        // and sound out of the measurement.
        var world = new World(new WorldServices
        {
            Clock = new ManualClock(),
            Store = new MemorySettingsStore(),
            Audio = new SilentAudioBackend(),
            App = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "contrail-render-bench")),
        });
        world.Drawing.ScreenWidth = Raylib.GetScreenWidth();
        world.Drawing.ScreenHeight = Raylib.GetScreenHeight();
        var cameraObject = world.CreateObject("camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, 10);
        cameraObject.AddComponent<EngineCamera>().OrthographicSize = ViewHalfHeight;

        // The fixed seed gives the same scene on each run with equal options. Adding, removing or
        // reordering a random call changes every shape after it.
        var random = new Random(7);
        // At 540x960 this is 8 * 540 / 960 = 4.5 units.
        float halfWidth = ViewHalfHeight * Raylib.GetScreenWidth() / Raylib.GetScreenHeight();
        var shapes = new ShapeRenderer[shapeCount];
        var shapeTriangles = new Vector3[shapeCount][];
        for (int i = 0; i < shapeCount; i++)
        {
            var go = world.CreateObject("shape");
            go.Transform.LocalPosition = new Vector3(Range(random, -halfWidth, halfWidth), Range(random, -ViewHalfHeight, ViewHalfHeight), 0);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Range(random, 0, MathF.Tau));
            var shape = go.AddComponent<ShapeRenderer>();
            // Cycles through four kinds, so the default 200 shapes hold 50 of each value.
            shape.Kind = (ShapeKind)(i % 4);
            float size = Range(random, 0.3f, 1.2f);
            // Circles, rings and polygons take their extent from the width alone; only rectangles
            // use the height as well.
            shape.Size = new Vector2(size, size * 0.6f);
            shape.Thickness = 0.3f;
            if (shape.Kind == ShapeKind.Polygon) shape.Points = RegularPolygon(6, size * 0.5f);
            // The alpha of 220 lets overlapping shapes blend, so a difference in drawing order
            // between the arms can show in the pixel check.
            shape.Color = EngineColor.FromBytes((byte)random.Next(40, 255), (byte)random.Next(40, 255), (byte)random.Next(40, 255), 220);
            shapes[i] = shape;
            // Must follow the settings above, because the triangles are worked out once from them.
            // At a render height of 960 the scale is 960 / 16 = 60 pixels per unit.
            shapeTriangles[i] = LocalTriangles(shape, Raylib.GetRenderHeight() / (2f * ViewHalfHeight));
        }

        var mesh = AircraftMesh();
        var models = new GameObject[modelCount];
        var positions = new Vector3[modelCount];
        // Picks a grid with roughly square cells. With 40 models and a half width of 4.5, the
        // square root of 22.5 rounds up to 5 columns, and the next line gives 8 rows.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(modelCount * halfWidth / ViewHalfHeight)));
        // Division rounded up, so a partly filled last row still gets its space.
        int rows = (modelCount + columns - 1) / columns;
        for (int i = 0; i < modelCount; i++)
        {
            var go = world.CreateObject("model");
            // Cell centres: in that 5 by 8 grid, cells are 1.8 by 2 units and the first model sits
            // at (-3.6, -7). The depth of 0.5 puts models nearer the camera than the shapes at 0.
            positions[i] = new Vector3(-halfWidth + (i % columns + 0.5f) * (2 * halfWidth / columns),
                -ViewHalfHeight + (i / columns + 0.5f) * (2 * ViewHalfHeight / rows), 0.5f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.SortingOrder = GameLayer.ModelOrder;
            models[i] = go;
        }
        var layer = new GameLayer(world, halfWidth, ViewHalfHeight, sprites: 40, trails: 8, particles: 4);
        var scene = new Scene
        {
            Layer = layer,
            World = world, Models = models, ModelPositions = positions, Shapes = shapes, ShapeTriangles = shapeTriangles,
            ModelTriangles = mesh.TriangleCount,
        };
        // The loop above only records the model positions; this call is what first moves the
        // models there.
        Animate(scene, 0);
        return scene;
    }

    /// <summary>The bare arm's meshes of the shapes: their triangles in the shape's own space, its colour in every vertex.</summary>
    private static unsafe void UploadShapes(Scene scene)
    {
        // Needs an open window, and the meshes made here are the caller's to unload.
        scene.ShapeMeshes = new Raylib_cs.Mesh[scene.Shapes.Length];
        for (int i = 0; i < scene.Shapes.Length; i++)
        {
            var tris = scene.ShapeTriangles[i];
            var c = scene.Shapes[i].Color;
            // The mesh has no index buffer, so each three vertices in a row form a triangle and
            // the vertex count equals the length of the list.
            var mesh = new Raylib_cs.Mesh { VertexCount = tris.Length, TriangleCount = tris.Length / 3 };
            // The vertex and colour memory must exist before the spans below can be taken over it.
            mesh.AllocVertices();
            mesh.AllocColors();
            var v = mesh.VerticesAs<Vector3>();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            for (int k = 0; k < tris.Length; k++)
            {
                v[k] = tris[k];
                col[k] = new Raylib_cs.Color(c.Rb, c.Gb, c.Bb, c.Ab);
            }
            // False asks for static buffers, since the shapes' vertices never change. The call
            // writes the buffer ids into the struct, so the mesh is stored only afterwards.
            Raylib.UploadMesh(ref mesh, false);
            scene.ShapeMeshes[i] = mesh;
        }
    }

    /// <summary>A game-like scene drawn the bare way, for the pacing pass's peer in its own process.</summary>
    internal sealed class BareScene : IDisposable
    {
        /// <summary>
        /// The field initialisers below run before the constructor body and already call raylib, so
        /// the window must be open before a BareScene is created.
        /// </summary>
        private readonly Scene _scene;
        private readonly TextureCache _textures = new();
        /// <summary>
        /// Never draws here; it only uploads the model mesh, so that DrawBare finds it in
        /// BackendHandle.
        /// </summary>
        private readonly WorldRenderer _uploader;
        private readonly Material _material = Raylib.LoadMaterialDefault();

        public BareScene(int models, int shapes)
        {
            _scene = BuildScene(models, shapes);
            _uploader = new WorldRenderer(_textures);
            var meshes = new List<EngineMesh>();
            foreach (var m in _scene.Models) meshes.Add(m.GetComponent<MeshRenderer>()!.Mesh!);
            // Takes the place of the engine frame that uploads the mesh in the draw pass. The list
            // names the one shared mesh once per model.
            _uploader.Preload(meshes);
            UploadShapes(_scene);
        }

        /// <summary>One frame up to EndDrawing, which the caller makes.</summary>
        public void Draw(int frame) => DrawBare(_scene, _material, frame);

        /// <summary>
        /// To be called before the window closes, as it releases graphics resources.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _scene.ShapeMeshes) Raylib.UnloadMesh(m);
            _scene.Layer.Dispose();
            _uploader.Dispose();
            _textures.Dispose();
        }
    }

    /// <summary>
    /// Takes exactly one number from the generator per call, which the repeatable layout depends
    /// on.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Corners run counter-clockwise from (radius, 0); six sides put them 60 degrees apart. The
    /// outline is convex, as the fan in LocalTriangles requires.
    /// </summary>
    private static Vector2[] RegularPolygon(int sides, float radius)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            points[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return points;
    }

    /// <summary>The same triangles the renderer makes for a shape, counter-clockwise, for the bare loop.</summary>
    private static Vector3[] LocalTriangles(ShapeRenderer shape, float pixelsPerUnit)
    {
        var list = new List<Vector3>();
        float r = shape.Size.X * 0.5f;
        // Asks the engine's own ShapeDrawer for the segment count, from the radius in pixels, so
        // curves get the same facets in both arms. A width of 1.2 at 60 pixels per unit means a
        // radius of 36 pixels.
        int segments = ShapeDrawer.SegmentsFor(r * pixelsPerUnit);
        Vector3 P(float a, float radius) => new(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
                for (int i = 0; i < segments; i++)
                    list.AddRange([Vector3.Zero, P(i * MathF.Tau / segments, r), P((i + 1) * MathF.Tau / segments, r)]);
                break;
            case ShapeKind.Ring:
                // Thickness is a share of the radius: at 0.3, a radius of 0.5 leaves a hole of
                // radius 0.35. Each segment is then a quad of two triangles.
                float inner = r * (1 - shape.Thickness);
                for (int i = 0; i < segments; i++)
                {
                    float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                    list.AddRange([P(a0, inner), P(a0, r), P(a1, r), P(a0, inner), P(a1, r), P(a1, inner)]);
                }
                break;
            case ShapeKind.Rectangle:
                float hw = shape.Size.X * 0.5f, hh = shape.Size.Y * 0.5f;
                list.AddRange([new(-hw, -hh, 0), new(hw, -hh, 0), new(hw, hh, 0), new(-hw, -hh, 0), new(hw, hh, 0), new(-hw, hh, 0)]);
                break;
            case ShapeKind.Polygon:
                // A fan from the first corner, so 6 points give 4 triangles. It covers the outline
                // correctly only when that is convex, and Points must be set.
                var p = shape.Points!;
                for (int i = 1; i + 1 < p.Length; i++)
                    list.AddRange([new(p[0], 0), new(p[i], 0), new(p[i + 1], 0)]);
                break;
        }
        return list.ToArray();
    }

    /// <summary>A low-poly plane: an octagonal fuselage with a pointed nose, wings and a tail, light baked per face.</summary>
    private static EngineMesh AircraftMesh()
    {
        var vertices = new List<Vector3>();
        var colors = new List<EngineColor>();
        // Fixed in the model's own space and baked into the vertex colours, so the shading turns
        // with the model.
        var light = Vector3.Normalize(new Vector3(-0.35f, 0.45f, 0.82f));
        var body = EngineColor.FromHex(0xE8E8F0);
        var accent = EngineColor.FromHex(0xE04030);

        void Tri(Vector3 a, Vector3 b, Vector3 c, EngineColor color)
        {
            // The normal comes from the corner order, so corners must run counter-clockwise seen
            // from outside. Reversed ones would be shaded for the wrong side and culled when the
            // models are drawn.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Brightness runs from 0.45 for faces turned away from the light to 1.0 for those
            // facing it.
            var lit = color.Scaled(0.45f + 0.55f * MathF.Max(0, Vector3.Dot(n, light)));
            vertices.AddRange([a, b, c]);
            colors.AddRange([lit, lit, lit]);
        }

        // Adds 12 triangles around a centre; half holds the distance from the centre to each face,
        // not the full size.
        void Box(Vector3 centre, Vector3 half, EngineColor color)
        {
            Vector3 V(int x, int y, int z) => centre + new Vector3(x * half.X, y * half.Y, z * half.Z);
            void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
            {
                Tri(a, b, c, color);
                Tri(a, c, d, color);
            }
            // In V each argument is -1 or 1 and picks a side. All six quads list their corners
            // counter-clockwise from outside, as Tri needs.
            Quad(V(-1, -1, 1), V(1, -1, 1), V(1, 1, 1), V(-1, 1, 1));
            Quad(V(-1, 1, -1), V(1, 1, -1), V(1, -1, -1), V(-1, -1, -1));
            Quad(V(1, -1, -1), V(1, 1, -1), V(1, 1, 1), V(1, -1, 1));
            Quad(V(-1, -1, 1), V(-1, 1, 1), V(-1, 1, -1), V(-1, -1, -1));
            Quad(V(-1, 1, 1), V(1, 1, 1), V(1, 1, -1), V(-1, 1, -1));
            Quad(V(-1, -1, -1), V(1, -1, -1), V(1, -1, 1), V(-1, -1, 1));
        }

        const int sides = 8;
        const float radius = 0.14f, tailY = -0.5f, noseStartY = 0.35f, noseY = 0.6f;
        // Each side adds four triangles: two for the wall, one for the nose cone and one for the
        // tail cap. Eight sides make 32, and the three boxes bring the mesh to 68.
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var r0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var r1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var t0 = r0 + new Vector3(0, tailY, 0);
            var t1 = r1 + new Vector3(0, tailY, 0);
            var n0 = r0 + new Vector3(0, noseStartY, 0);
            var n1 = r1 + new Vector3(0, noseStartY, 0);
            Tri(t0, n0, n1, body);
            Tri(t0, n1, t1, body);
            Tri(n1, n0, new Vector3(0, noseY, 0), accent);
            Tri(t0, t1, new Vector3(0, tailY, 0), body);
        }
        // The wings reach 0.55 to either side, with the nose along +Y. The last box is the fin,
        // rising from z = 0 to 0.2 towards the camera.
        Box(new Vector3(0, 0.05f, 0), new Vector3(0.55f, 0.1f, 0.03f), body);
        Box(new Vector3(0, -0.42f, 0), new Vector3(0.22f, 0.06f, 0.02f), accent);
        Box(new Vector3(0, -0.42f, 0.1f), new Vector3(0.02f, 0.06f, 0.1f), accent);
        return new EngineMesh("bench aircraft", vertices.ToArray(), colors.ToArray());
    }
}
