using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Receives the box and pack animation events and notes when each one came.</summary>
public class EventRecorder : Behaviour
{
    public List<string> Calls = new();
    public string Label = "";

    /// <summary>Runs inside the event named "Test", as the work-area box's end-of-opening event does.</summary>
    public Action? OnTest;

    public void Cut() => Note("Cut");
    public void Pour() => Note("Pour");
    public void Tick() => Note("Tick");
    public void Tock() => Note("Tock");
    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>Events that return something: the value is dropped, the call still happens.</summary>
    public int Counted()
    {
        Note("Counted");
        return Calls.Count;
    }

    public string Said()
    {
        Note("Said");
        return "said";
    }

    public void Test()
    {
        Note("Test");
        OnTest?.Invoke();
    }

    private void Note(string name)
    {
        var a = SceneObject.GetComponent<Animator>();
        Calls.Add($"{Label}{name}@{Scene.Time.FrameCount}:{a?.CurrentStateName}");
    }
}
