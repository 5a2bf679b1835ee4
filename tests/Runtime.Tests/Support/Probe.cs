/*
 * Turns lifecycle callbacks into "label:hook" entries through Note, so tests can compare their
 * order. Probes given the same list interleave their entries as the hooks run, and Label tells
 * them apart.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Records every lifecycle hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// When left null, a list is created at the first note. Assigning another list later does not
    /// carry earlier entries over.
    /// </summary>
    public List<string>? Journal;
    public string Label = "probe";

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPress() => Note("press");
    protected internal override void OnDrag() => Note("drag");

    private void Note(string hook) => (Journal ??= new List<string>()).Add($"{Label}:{hook}");
}
