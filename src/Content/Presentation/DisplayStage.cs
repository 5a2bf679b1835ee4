using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Brings the box's display model close when something happens to it: while a finished model flies into its
/// slot (and until the next pack is sent for) the box view glides in until the display model fills a good part of the
/// picture, and once every level is in and the box's "Continue" waits, until the spinning display model fills the
/// middle of it. Otherwise the view stands at home, over the whole mat.</summary>
/// <remarks>
/// The view keeps its rank and is never switched: only its placement changes. It glides back home on its own when a
/// golden offer follows, before the golden pack reaches its place; when the game leaves the view (a pack sent to the
/// tray, the box sent to the shelf) it is put back home once the camera has blended away from it, so nothing the
/// player sees jumps and the next box comes in under the usual picture.
/// </remarks>
public sealed class DisplayStage : Behaviour
{
    /// <summary>Seconds the view stays close after a finished model has taken its place, even with nothing to press yet.</summary>
    public const float HoldAfterReveal = 0.5f;

    /// <summary>The box view.</summary>
    public SceneObject? view;

    /// <summary>The view's usual placement.</summary>
    public Vector3 homePosition;

    /// <summary>The view's usual turn.</summary>
    public Quaternion homeRotation = Quaternion.Identity;

    /// <summary>Watches the display model's slots fill.</summary>
    public SlotReveal? reveal;

    /// <summary>Share of the picture's width the display model's turning footprint takes while a level goes in.</summary>
    public float placingFill = 0.5f;

    /// <summary>Share of the picture's width the spinning display model's footprint takes once the box is done.</summary>
    public float doneFill = 0.6f;

    /// <summary>Share of the picture's height the display model may take at most.</summary>
    public float heightFill = 0.4f;

    /// <summary>How far below the middle of the picture the model sits, as a share of its height; a little above, as
    /// the view looks down on it and the controls take the bottom of the picture.</summary>
    public float drop = -0.03f;

    /// <summary>What the view frames.</summary>
    public enum Shot
    {
        /// <summary>The whole mat, from the view's authored place.</summary>
        Home,

        /// <summary>The display model, while a level goes into it.</summary>
        Placing,

        /// <summary>The whole display model, the box done.</summary>
        Done,
    }

    private Shot _shot;
    private float _age;
    private bool _away;
    private ViewGlide _glide = new();

    /// <summary>What the view frames now, or glides to.</summary>
    public Shot Current => _shot;

    /// <summary>Whether the finished display model is framed now.</summary>
    public bool Framing => _shot == Shot.Done;

    protected override void OnUpdate()
    {
        if (view is null) return;
        var game = GameManager.instance;
        var display = game?.target is { IsDestroyed: false } d ? d : null;
        var wanted = display is null ? Shot.Home : Wanted(game!, display);
        var brain = CameraBrain.Main(Scene);
        bool live = brain is not null && ReferenceEquals(brain.LiveView?.SceneObject, view);
        if (!live)
        {
            // The game has left the view: back home once no blend reads it any more.
            _shot = Shot.Home;
            if (_away && brain is { IsBlending: false })
            {
                view.Transform.SetPositionAndRotation(homePosition, homeRotation);
                _away = false;
            }
            return;
        }
        if (wanted != _shot)
        {
            _shot = wanted;
            _age = 0f;
            _glide.Begin(view.Transform);
        }
        if (_shot == Shot.Home && !_away) return;
        _age += Scene.Time.DeltaTime;
        var goal = _shot == Shot.Home ? homePosition : Goal(display!, _shot == Shot.Done ? doneFill : placingFill);
        float t = _glide.Place(view.Transform, goal, homeRotation, _age);
        _away = _shot != Shot.Home || t < 1f;
    }

    private Shot Wanted(GameManager game, SceneObject display)
    {
        if (Shown(game.boxCanvas, ChildNames.Continue)) return Shot.Done;
        if (view is not { ActiveSelf: true }) return Shot.Home;
        if (LevelGoingIn(game)) return Shot.Placing;
        bool filled = reveal is not null && Scene.Time.Elapsed - reveal.LastRevealAt < HoldAfterReveal;
        if (filled || (Shown(game.boxCanvas, ChildNames.Build) && AnySlotShown(display))) return Shot.Placing;
        return Shot.Home;
    }

    /// <summary>A finished level model on its way into its slot: complete, its "Continue" pressed.</summary>
    private static bool LevelGoingIn(GameManager game)
    {
        var level = game.level is { IsDestroyed: false } model ? model.GetComponent<LevelController>() : null;
        return level is not null && level.block.Length > 0 && level.currentIter >= level.block.Length
            && !Shown(game.constructionCanvas, ChildNames.Continue);
    }

    private static bool Shown(SceneObject? canvas, string control) =>
        canvas is { ActiveSelf: true } && canvas.Transform.Find(control) is { SceneObject.ActiveSelf: true };

    private static bool AnySlotShown(SceneObject display)
    {
        var slots = display.Transform;
        for (int i = 0; i < slots.ChildCount; i++)
            if (slots.GetChild(i).SceneObject.ActiveSelf) return true;
        return false;
    }

    private Vector3 Goal(SceneObject display, float fill)
    {
        var camera = view!.GetComponent<VirtualCamera>()!;
        return SpinFraming.Goal(display, homeRotation, camera.FieldOfView, fill, heightFill, drop, 0.3f);
    }
}
