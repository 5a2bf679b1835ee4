namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Matches the presses the window system reported against the presses raylib showed, frame by frame, and says
/// when one came and went between two polls unseen.</summary>
/// <remarks>
/// Both accounts see the same presses, but not always in the same frame: the window system's may come a frame early (the
/// button still down) or late (raylib already showed it). A press is unseen only when the window system counted more than
/// raylib showed and both agree the button is up again. A press raylib showed whose report never comes (one begun
/// off the window) is forgotten after <see cref="ReportWaitFrames"/> frames, so it cannot hide a later click.
/// </remarks>
public sealed class ShortClickMatcher
{
    /// <summary>Frames a press raylib showed waits for the window system's report of it.</summary>
    public const int ReportWaitFrames = 30;

    // Presses the window system reported over the window that raylib has not shown; below zero, raylib showed them first.
    private int _unshown;
    private int _framesOwed;

    /// <summary>One frame's accounts; true when a press the window system reported went unseen and should be played as a tap.</summary>
    /// <param name="systemPresses">Presses the window system reported since the last frame, made with the pointer over the window.</param>
    /// <param name="systemDown">The button as the window system last reported it.</param>
    /// <param name="began">raylib shows the button gone down since the last frame.</param>
    /// <param name="down">raylib shows the button down now.</param>
    public bool Frame(int systemPresses, bool systemDown, bool began, bool down)
    {
        _unshown += systemPresses;
        if (began) _unshown--;
        if (_unshown < 0)
        {
            if (++_framesOwed > ReportWaitFrames) _unshown = 0;
        }
        else
        {
            _framesOwed = 0;
        }
        // A press still held, by either account, will show as a press of its own.
        if (_unshown <= 0 || systemDown || down) return false;
        _unshown--;
        return true;
    }
}
