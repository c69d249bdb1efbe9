/*
 * Measures one way of making the GL calls inside a live window and prints the figures as a single
 * result line. LoadContent loads the variant's copier and makes a first copy, taking a Snapshot of
 * the process before, between and after, and keeps the differences as text. Draw then repeats the
 * same Show step with alternating colours. EndDraw counts frames, notes when the first was shown,
 * and prints and exits once the run time is over.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.NativeBench;

/// <summary>
/// A MonoGame window of the game's default size that keeps its frame in a render target and shows it with one
/// variant of the GL calls (or none), as the backend does. It measures what the variant's first use costs
/// (loading the calls and one copy, on the window's thread once the context exists), runs for a few seconds
/// and prints one line of figures.
/// </summary>
internal sealed class Probe : Game
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan RunFor = TimeSpan.FromSeconds(4);
    private readonly string variant;
    /// <summary>
    /// Starts at construction, so the four seconds also cover creating the window and loading.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private RenderTarget2D? target;
    private ICopier? copier;
    private string firstUse = "";
    private double firstFrameMs;
    private long frames;
    /// <summary>
    /// Includes the copy made in LoadContent, which is not among the counted frames.
    /// </summary>
    private long copiesRefused;

    public Probe(string variant)
    {
        this.variant = variant;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Native calls: " + variant;
    }

    protected override void LoadContent()
    {
        target = new RenderTarget2D(GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        // Snapshots are taken outside the timed spans: this one before the watch starts, the next
        // after the load time is read and before the restart. Their own cost thus stays out of
        // both times.
        var before = Snapshot.Take();
        var watch = Stopwatch.StartNew();
        // A null copier is accepted only for "none"; an unknown name and a failed load both end in
        // the exception below.
        copier = variant switch
        {
            "delegates" => HandWritten.Load(),
            "typed" => Typed.Load(),
            _ => null,
        };
        if (variant != "none" && copier is null)
        {
            throw new InvalidOperationException("the GL calls cannot be loaded");
        }

        var loadTime = watch.Elapsed;
        var loaded = Snapshot.Take();
        watch.Restart();
        // The time covers switching targets and clearing as well as the copy. With "none" only the
        // switching and clearing remain, which gives the floor for the other variants.
        Show(Color.DarkSlateGray);
        var copyTime = watch.Elapsed;
        var copied = Snapshot.Take();
        // Load figures are the second snapshot less the first, and copy figures the third less the
        // second; the assembly and allocation figures span both steps.
        firstUse = string.Create(
            CultureInfo.InvariantCulture,
            $"load_ms={loadTime.TotalMilliseconds:F2} load_jit_methods={loaded.JitMethods - before.JitMethods} load_jit_ms={(loaded.JitTime - before.JitTime).TotalMilliseconds:F2} load_rss_kib={loaded.ResidentKiB - before.ResidentKiB} first_copy_ms={copyTime.TotalMilliseconds:F2} first_copy_jit_methods={copied.JitMethods - loaded.JitMethods} first_copy_rss_kib={copied.ResidentKiB - loaded.ResidentKiB} assemblies={copied.Assemblies - before.Assemblies} allocated_kib={(copied.Allocated - before.Allocated) / 1024.0:F1} new_assemblies={string.Join(',', copied.Names.Except(before.Names))}");
    }

    protected override void Draw(GameTime gameTime)
    {
        // The count rises in EndDraw, so it is still 0 during the first frame, which gets the
        // darker colour.
        Show((frames & 1) == 0 ? Color.DarkSlateGray : Color.SlateGray);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // The comparison sees the value before the increment, so the block runs once, after the
        // first frame has been presented.
        if (frames++ == 0)
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        if (clock.Elapsed >= RunFor)
        {
            var end = Snapshot.Take();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"result variant={variant} {firstUse} first_frame_ms={firstFrameMs:F0} rss_end_mib={end.ResidentKiB / 1024.0:F1} managed_heap_kib={GC.GetTotalMemory(false) / 1024.0:F0} jit_methods_end={end.JitMethods} assemblies_end={end.Assemblies} frames={frames} refused={copiesRefused}"));
            Exit();
        }
    }

    private void Show(Color color)
    {
        // The framebuffer number must be read while the target is bound, since the query returns
        // whatever is being drawn into. Setting the target to null then makes the window the
        // destination of the copy. A refused copy is only counted and the run goes on.
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(color);
        var framebuffer = copier?.DrawFramebuffer() ?? 0;
        GraphicsDevice.SetRenderTarget(null);
        if (copier is not null && !copier.CopyFlipped(framebuffer, Width, Height))
        {
            copiesRefused++;
        }
    }

    /// <summary>
    /// Process-wide totals at one moment; the cost of a step is the difference between two of them.
    /// </summary>
    private readonly record struct Snapshot(int Assemblies, string[] Names, long JitMethods, TimeSpan JitTime, long Allocated, long ResidentKiB)
    {
        public static Snapshot Take()
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            return new Snapshot(
                assemblies.Length,
                [.. assemblies.Select(a => a.GetName().Name ?? "?")],
                System.Runtime.JitInfo.GetCompiledMethodCount(),
                System.Runtime.JitInfo.GetCompilationTime(),
                GC.GetTotalAllocatedBytes(true),
                ResidentKiBNow());
        }

        private static long ResidentKiBNow()
        {
            // Needs Linux's proc file system. A line such as "VmRSS: 51200 kB" splits at its
            // spaces, and the second piece gives 51200; without such a line the result is 0.
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
    }
}
