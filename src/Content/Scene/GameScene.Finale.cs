using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The finished shelf: the "all built" banner and confetti once the last box is shelved, then a lasting line across the
// bookcase, and display models that turn when tapped.
public sealed partial class GameScene
{
    /// <summary>The finished shelf's moment and its lasting line.</summary>
    public ShelfFinale Finale { get; private set; } = null!;

    private void BuildFinale(SceneObject confetti, int boxes)
    {
        var s = _scene;
        var canvas = SceneUi.Canvas(s, "Finale canvas", 3);
        Finale = canvas.AddComponent<ShelfFinale>();
        Finale.boxes = boxes;
        Finale.shelfView = Views["shelf1View"];
        Finale.confetti = confetti;
        var points = new Vector3[ShelfPositions];
        // In front of each shelf place, top row first, so the bursts run down the bookcase.
        for (int i = 0; i < points.Length; i++) points[i] = ShelfPosition(i) + new Vector3(0f, 0.3f, 0.35f);
        Finale.burstPoints = points;

        // Both stand over the bare back of the middle shelf, between the second and third rows of models.
        var banner = SceneUi.Panel(s, canvas, "All built banner", new Vector2(0.5f, 0.535f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(900f, 290f), new Color(0.12f, 0.1f, 0.16f, 0.88f), 60f);
        banner.BlocksPointer = false;
        SceneUi.Line(s, banner.SceneObject, "Title", "ALL BUILT!", 0.4f, 130f, 116f, SceneUi.Gold);
        SceneUi.Line(s, banner.SceneObject, "Subtitle", $"ALL {boxes} BOXES ARE ON THE SHELF", 0.77f, 60f, 44f, Color.White);
        banner.Transform.LocalScale = Vector3.Zero;
        banner.SceneObject.SetActive(false);
        Finale.banner = banner.SceneObject;

        var caption = SceneUi.Panel(s, canvas, "Collection line", new Vector2(0.5f, 0.535f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(820f, 150f), new Color(0.12f, 0.1f, 0.16f, 0.72f), 50f);
        caption.BlocksPointer = false;
        SceneUi.Line(s, caption.SceneObject, "Complete", "YOUR COLLECTION IS COMPLETE", 0.36f, 60f, 46f, SceneUi.Gold);
        SceneUi.Line(s, caption.SceneObject, "Hint", "TAP A MODEL TO TURN IT", 0.72f, 50f, 36f, Color.FromBytes(210, 206, 220));
        caption.SceneObject.SetActive(false);
        Finale.caption = caption.SceneObject;
    }
}
