// The window tests share one display and drive it with xdotool, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
