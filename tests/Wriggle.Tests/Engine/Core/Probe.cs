/*
 * Lets the lifecycle tests observe and disturb a frame: each override goes through Note, and Awake
 * and Update then call an optional hook with which a test acts from inside the running call.
 */
namespace Wriggle.Tests.Engine.Core;

/// <summary>A behaviour that writes every lifecycle call it gets, as "name:call", into a shared journal.</summary>
class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "p";
    public Action<Probe>? onUpdate, onAwake;

    void Note(string what) => journal.Add($"{label}:{what}");
    public override void Awake() { Note("awake"); onAwake?.Invoke(this); }
    public override void OnEnable() => Note("enable");
    public override void Start() => Note("start");
    public override void FixedUpdate() => Note("fixed");
    /// <summary>
    /// The note comes first, so the call is journaled even when the hook throws.
    /// </summary>
    public override void Update() { Note("update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() => Note("late");
    public override void OnDisable() => Note("disable");
    public override void OnDestroy() => Note("destroy");
}
