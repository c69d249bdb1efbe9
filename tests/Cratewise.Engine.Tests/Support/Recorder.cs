using Cratewise.Engine.Components;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Tests.Support;

/// <summary>Writes each lifecycle call to the journal as "Label.Call", so a test can read their order.</summary>
public sealed class Recorder : Component
{
    public string Label { get; set; } = "Recorder";

    /// <summary>Another object of the same template or scene, set by reference.</summary>
    public SceneObject? Partner { get; set; }

    /// <summary>What <see cref="Partner"/> held when Awake ran.</summary>
    public SceneObject? PartnerAtAwake { get; private set; }

    public int Updates { get; private set; }

    /// <summary>Runs inside Update, after the call is journaled.</summary>
    public Action? OnUpdate { get; set; }

    protected internal override void Awake()
    {
        PartnerAtAwake = Partner;
        Journal.Note(Label + ".Awake");
    }

    protected internal override void OnEnable() => Journal.Note(Label + ".OnEnable");

    protected internal override void Start() => Journal.Note(Label + ".Start");

    protected internal override void Update()
    {
        Updates++;
        Journal.Note(Label + ".Update");
        OnUpdate?.Invoke();
    }

    protected internal override void OnDisable() => Journal.Note(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Note(Label + ".OnDestroy");
}
