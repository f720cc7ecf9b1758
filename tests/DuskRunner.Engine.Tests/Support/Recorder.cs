/*
 * Lets tests check the order of engine callbacks: the overrides hand their call name to Note,
 * which appends it to a CallLog that several recorders can share.
 */
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Tests.Support;

/// <summary>Writes every lifecycle call it gets into <see cref="Calls"/> as "Call:Label".</summary>
public class Recorder : Behaviour
{
    public CallLog? Calls;
    public string Label = "";

    /// <summary>
    /// Without a log the call is dropped silently, so set Calls first.
    /// </summary>
    protected void Note(string call) => Calls?.Add($"{call}:{Label}");

    public override void Awake() => Note("Awake");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnContactStart(BoxCollider2D other) => Note("Contact");
    public override void OnDestroy() => Note("Destroy");
    public override void OnApplicationQuit() => Note("Quit");
}
