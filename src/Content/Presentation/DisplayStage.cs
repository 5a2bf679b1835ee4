using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The box's own moment: once every level is in the display model and the box's "Continue" waits, the box
/// view glides in until the spinning display model fills the middle of the picture, instead of leaving it small at the
/// back of the mat.</summary>
/// <remarks>
/// The view keeps its rank and stays the live one: only its placement changes. It leaves from wherever it glided to
/// when "Continue" sends the model to the shelf, and goes back home once the shelf view is live, so the next box comes
/// in under the usual picture.
/// </remarks>
public sealed class DisplayStage : Behaviour
{
    private const float GlideSeconds = 0.9f;

    /// <summary>The box view.</summary>
    public SceneObject? view;

    /// <summary>The view's usual placement.</summary>
    public Vector3 homePosition;

    /// <summary>The view's usual turn.</summary>
    public Quaternion homeRotation = Quaternion.Identity;

    /// <summary>Share of the picture's width the display model's turning footprint takes when framed.</summary>
    public float fill = 0.6f;

    /// <summary>Share of the picture's height the display model may take at most.</summary>
    public float heightFill = 0.4f;

    /// <summary>How far below the middle of the picture the model sits, as a share of its height; a little above, as
    /// the view looks down on it and the controls take the bottom of the picture.</summary>
    public float drop = -0.03f;

    private float _age;
    private bool _framing;
    private bool _away;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;

    /// <summary>Whether the finished display model is framed now.</summary>
    public bool Framing => _framing;

    protected override void OnUpdate()
    {
        var game = GameManager.instance;
        var display = game?.target is { IsDestroyed: false } d ? d : null;
        bool done = display is not null && BoxDone(game!);
        if (done && !_framing) Begin();
        else if (!done) _framing = false;

        if (_framing && view is not null)
        {
            _age += Scene.Time.DeltaTime;
            Frame(display!);
        }
        if (_away && !_framing && view is not null && game?.shelf1View is { ActiveSelf: true })
        {
            view.Transform.SetPositionAndRotation(homePosition, homeRotation);
            _away = false;
        }
    }

    private static bool BoxDone(GameManager game) =>
        game.boxCanvas is { ActiveSelf: true } canvas && canvas.Transform.Find(ChildNames.Continue) is { SceneObject.ActiveSelf: true };

    private void Begin()
    {
        _framing = true;
        _age = 0f;
        if (view is null) return;
        _fromPosition = view.Transform.Position;
        _fromRotation = view.Transform.Rotation;
    }

    private void Frame(SceneObject display)
    {
        var camera = view!.GetComponent<VirtualCamera>()!;
        var goal = SpinFraming.Goal(display, homeRotation, camera.FieldOfView, fill, heightFill, drop, 0.3f);
        float t = Juice.Smooth(_age / GlideSeconds);
        view.Transform.SetPositionAndRotation(Vector3.Lerp(_fromPosition, goal, t), Quaternion.Slerp(_fromRotation, homeRotation, t));
        _away = true;
    }
}
