using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The on-screen operations of the flow, as flags of what may run now.</summary>
[Flags]
internal enum FlowControl
{
    None = 0,
    /// <summary>"Open" on the box controls: <see cref="GameManager.StartOpeningBox"/>.</summary>
    OpenBox = 1 << 0,
    /// <summary>"Build": <see cref="GameManager.StartMovingPack"/>.</summary>
    Build = 1 << 1,
    /// <summary>"Open" on the tray: <see cref="GameManager.StartOpeningPack"/>.</summary>
    OpenPack = 1 << 2,
    /// <summary>"Continue" under a finished level: <see cref="GameManager.StartPlacing"/>.</summary>
    Place = 1 << 3,
    /// <summary>"Gold", and the reward that grants the golden pack: <see cref="GameManager.OpenGoldenPack"/>, <see cref="GameManager.RewardAdClosed"/>.</summary>
    Gold = 1 << 4,
    /// <summary>The skip control: <see cref="GameManager.Finished"/>.</summary>
    Skip = 1 << 5,
    /// <summary>"Continue" of the box: <see cref="GameManager.PutToShelf"/>.</summary>
    Shelve = 1 << 6,
}

// Which operation may run now. A control can be pressed again while it shrinks away, while the camera blends, or a
// second time before the step it started has hidden it; each operation therefore disarms itself, and every operation
// that races with it, the moment it starts, and arms only what the next step needs. An operation that is not armed
// does nothing (a counter notes it for the developer). Shelf taps (canClick) stay disarmed from the approach until
// the shelving sequence ends.
public sealed partial class GameManager
{
    private FlowControl _armed;

    /// <summary>Whether <paramref name="control"/>'s operation would run now.</summary>
    internal bool IsArmed(FlowControl control) => (_armed & control) == control;

    internal void Arm(FlowControl control) => _armed |= control;

    internal void Disarm(FlowControl control) => _armed &= ~control;

    /// <summary>Says whether <paramref name="control"/> is armed; a press that finds it disarmed is counted under <paramref name="ignoredCounter"/>.</summary>
    private bool ArmedOrCounted(FlowControl control, string ignoredCounter)
    {
        if (IsArmed(control)) return true;
        Scene.Counters.Increment(ignoredCounter);
        return false;
    }

    /// <summary>Disarms <paramref name="control"/> and says whether it was armed, as <see cref="ArmedOrCounted"/> does.</summary>
    private bool TakeArmed(FlowControl control, string ignoredCounter)
    {
        if (!ArmedOrCounted(control, ignoredCounter)) return false;
        Disarm(control);
        return true;
    }

    /// <summary>Shows a shrinking or growing control as pressable or not, where the control is a button.</summary>
    private static void SetPressable(SceneObject control, bool pressable)
    {
        var button = control.GetComponent<Button>();
        if (button is not null) button.Interactable = pressable;
    }
}
