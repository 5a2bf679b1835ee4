namespace BoxedBuilds.Runtime;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text inside its element's rectangle.</summary>
public sealed class Label : Behaviour
{
    /// <summary>What the label says; line breaks start new lines.</summary>
    public string Text = "";

    /// <summary>Height of the text in reference units; scaled with the canvas and the element's scale.</summary>
    public float FontSize = 48f;

    /// <summary>Colour of the text.</summary>
    public Color Color = Color.White;

    /// <summary>Where the text sits inside the element's rectangle.</summary>
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Whether a press on the text is taken by the UI; off by default so text on a button lets the press reach the button.</summary>
    public bool BlocksPointer;
}
