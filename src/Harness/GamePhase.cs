namespace BoxedBuilds.Harness;

/// <summary>Where one box's level stands, as a player watching the screen would name it.</summary>
/// <remarks>
/// The game keeps no such variable: <see cref="PhaseProbe"/> works the phase out from the live view, the shown
/// controls and a few flags. The names on the command line (<see cref="GamePhases.Name"/>) are the lower-case,
/// dash-separated forms: "box-ready", "packs-out".
/// </remarks>
public enum GamePhase
{
    /// <summary>Nothing observable yet: no game manager, or no view has gone live.</summary>
    None,

    /// <summary>The shelf view is live; a tap on the open box starts it.</summary>
    Shelf,

    /// <summary>The camera follows the tapped box and moves on to the work area; no controls.</summary>
    Approach,

    /// <summary>The work-area box waits for "Open".</summary>
    BoxReady,

    /// <summary>The knife cuts the box open, until the opening lets the contents out.</summary>
    Cutting,

    /// <summary>The packs and the display model come out of the box, then "Build" waits.</summary>
    PacksOut,

    /// <summary>A pack goes onto the tray and "Open" waits.</summary>
    PackToTray,

    /// <summary>The pack tears and the pieces pour onto the tray.</summary>
    PackOpening,

    /// <summary>The player looks for the wanted piece shown in the preview.</summary>
    Construction,

    /// <summary>The model is complete and celebrated; "Continue" waits.</summary>
    LevelDone,

    /// <summary>The finished level flies into the display model.</summary>
    Placing,

    /// <summary>The golden pack is offered, and until its "Continue" once it is declined.</summary>
    GoldenOffer,

    /// <summary>The display model goes onto the shelf.</summary>
    Shelving,
}
