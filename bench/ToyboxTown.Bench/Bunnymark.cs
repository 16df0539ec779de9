/*
 * Compares the engine's frame time with that of direct drawing under the same load. Run builds a
 * scene of n sprites, then in each pass times an engine frame and calls Bare for the plain one, so
 * a disturbance on the machine tends to touch both. Each side moves its own Bunnies, which start
 * alike and take the same steps. Passes before the warm-up count are run but not recorded.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ToyboxTown.Desktop;
using ToyboxTown.Engine;
using RlColor = Raylib_cs.Color;

namespace ToyboxTown.Bench;

/// <summary>
/// N sprites of one texture bouncing around the screen, drawn by the engine (scene nodes with sprite views, a
/// whole host frame each time) and by a bare Raylib-cs loop with the very same texture, frame by frame in turn.
/// </summary>
internal static class Bunnymark
{
    public const float SpritePixels = 32;

    /// <summary>
    /// Switches and Bytes are averages per measured engine frame.
    /// </summary>
    public readonly record struct Result(int Sprites, FrameTimes Engine, FrameTimes Bare, double Switches, double Bytes);

    /// <summary>Positions and velocities in virtual pixels (y down), the same for both loops.</summary>
    private sealed class Bunnies
    {
        public readonly Vector2[] Position;
        public readonly Vector2[] Velocity;

        public Bunnies(int n)
        {
            // The fixed seed gives both instances, and repeated runs, the same start.
            var rng = new Random(1234);
            Position = new Vector2[n];
            Velocity = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                Position[i] = new Vector2(rng.NextSingle() * Screen.Width, rng.NextSingle() * Screen.Height);
                Velocity[i] = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            }
        }

        public void Move()
        {
            for (var i = 0; i < Position.Length; i++)
            {
                var p = Position[i] + Velocity[i];
                // The position may stay outside for one frame: from 1919 at speed 3 it goes to
                // 1922, the speed turns to -3, and the next move brings it back to 1919. Without
                // that return it would flip again every frame.
                if (p.X < 0 || p.X > Screen.Width) Velocity[i].X = -Velocity[i].X;
                if (p.Y < 0 || p.Y > Screen.Height) Velocity[i].Y = -Velocity[i].Y;
                Position[i] = p;
            }
        }
    }

    public static Result Run(GameHost host, RaylibBackend backend, Sprite sprite, int n, int frames, int warmup)
    {
        var engineBunnies = new Bunnies(n);
        var bareBunnies = new Bunnies(n);
        var nodes = new Node[n];
        // Virtual pixels per world unit, for a view 10 units high: 1080 / 10 = 108.
        var ppu = Screen.Height / 10f;
        host.Scenes.LoadNow("Bunnymark", s =>
        {
            var cam = s.CreateNode("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            // Scales the sprite's width to 32 pixels: 32 / 108 is about 0.296 units, divided by
            // its own width. Height follows by the same factor, so a square sprite matches the
            // bare loop's square.
            var scale = SpritePixels / ppu / sprite.WorldSize.X;
            for (var i = 0; i < n; i++)
            {
                var node = nodes[i] = s.CreateNode("Bunny");
                node.LocalScale = new Vector3(scale, scale, 1);
                node.AddComponent<SpriteView>(v => v.sprite = sprite);
            }
        });
        host.Step();
        var texture = backend.Textures.Get(sprite).Texture;
        var clear = (host.MainCamera?.backgroundColor ?? ToyboxTown.Engine.Color.Black).ToRaylib();
        var engine = new List<double>(frames);
        var bare = new List<double>(frames);
        long switches = 0, bytes = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            // Read before the clock starts and again before Bare runs, so neither the readings nor
            // the bare loop enter the engine's figures.
            var before = GC.GetTotalAllocatedBytes(precise: false);
            var t0 = Stopwatch.GetTimestamp();
            engineBunnies.Move();
            for (var i = 0; i < n; i++)
            {
                var p = engineBunnies.Position[i];
                // Moves the origin from the top-left corner to the centre and turns y upwards:
                // pixel (960, 540) becomes (0, 0), and (0, 0) becomes about (-8.89, 5).
                nodes[i].LocalPosition = new Vector3((p.X - Screen.Width / 2f) / ppu, (Screen.Height / 2f - p.Y) / ppu, 0);
            }
            host.Clock.TargetFrameRate = 0; // unpaced: measure the work, not the wait
            host.Step();
            var ours = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var allocated = GC.GetTotalAllocatedBytes(precise: false) - before;
            var theirs = Bare(texture, bareBunnies, clear);
            if (f < warmup) continue;
            engine.Add(ours);
            bare.Add(theirs);
            bytes += allocated;
            switches += backend.LastFrameTextureSwitches;
        }
        return new Result(n, new FrameTimes(engine), new FrameTimes(bare), (double)switches / frames, (double)bytes / frames);
    }

    private static double Bare(Texture2D texture, Bunnies bunnies, RlColor clear)
    {
        // Moving the bunnies is timed here too, as it is on the engine's side.
        var t0 = Stopwatch.GetTimestamp();
        bunnies.Move();
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        for (var i = 0; i < bunnies.Position.Length; i++)
        {
            var p = bunnies.Position[i];
            // Positions are sprite centres, so half the size is taken off to get the corner.
            Raylib.DrawTexturePro(texture, source, new Rectangle(p.X - SpritePixels / 2, p.Y - SpritePixels / 2, SpritePixels, SpritePixels),
                Vector2.Zero, 0, RlColor.White);
        }
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
