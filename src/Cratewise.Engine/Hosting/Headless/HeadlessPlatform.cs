using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>A platform without a window: input is fed in, sounds and draw calls are recorded, captures are plain pictures.</summary>
public sealed class HeadlessPlatform : IPlatform, IInputSource
{
    public HeadlessRenderer HeadlessRenderer { get; } = new();

    public HeadlessAudioDevice HeadlessAudio { get; } = new();

    public HeadlessCapture HeadlessCapture { get; }

    public HeadlessPlatform()
    {
        HeadlessCapture = new HeadlessCapture(this);
    }

    public IRenderer Renderer => HeadlessRenderer;

    public IInputSource Input => this;

    public IAudioDevice Audio => HeadlessAudio;

    public IScreenCapture Capture => HeadlessCapture;

    public (int Width, int Height) ScreenSize { get; set; } = (1080, 1920);

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The state reported at the next poll; queued states are reported one per poll first.</summary>
    public InputSnapshot Held { get; set; } = InputSnapshot.Empty;

    /// <summary>States reported at the next polls, one each, before <see cref="Held"/> is reported again.</summary>
    public Queue<InputSnapshot> Queued { get; } = new();

    public InputSnapshot Poll() => Queued.Count > 0 ? Queued.Dequeue() : Held;
}
