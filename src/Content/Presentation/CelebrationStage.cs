using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The finished level's moment: the construction view glides in until the spinning model fills the middle
/// of the picture, and a banner with the model's name pops in over it; both go when "Continue" is pressed.</summary>
/// <remarks>
/// The view keeps its rank and stays the live one: only its placement changes, and only while the game has let go of
/// it (the spent pack it followed is gone). Once the model has been placed the view goes back home, so the next pack
/// lands under the usual picture.
/// </remarks>
public sealed class CelebrationStage : Behaviour
{
    private const float BannerPopSeconds = 0.45f;

    /// <summary>The construction view.</summary>
    public SceneObject? view;

    /// <summary>The view's usual placement.</summary>
    public Vector3 homePosition;

    /// <summary>The view's usual turn.</summary>
    public Quaternion homeRotation = Quaternion.Identity;

    /// <summary>The banner panel, with the name line as its first child.</summary>
    public SceneObject? banner;

    /// <summary>Share of the picture's width the model's widest extent takes when framed.</summary>
    public float fill = 0.45f;

    /// <summary>Share of the picture's height the model's height may take at most.</summary>
    public float heightFill = 0.42f;

    /// <summary>How far below the middle of the picture the model sits, as a share of the picture's height, leaving
    /// the banner room above it.</summary>
    public float drop = 0.06f;

    private float _age;
    private bool _celebrating;
    private bool _away;
    private ViewGlide _glide = new();

    /// <summary>Whether the finished model is being celebrated now.</summary>
    public bool Celebrating => _celebrating;

    protected override void OnUpdate()
    {
        var game = GameManager.instance;
        var model = game?.level is { IsDestroyed: false } m ? m : null;
        bool finished = model is not null && IsFinished(game!, model);
        if (finished && !_celebrating) Begin(model!);
        else if (!finished && _celebrating) End();

        if (_celebrating) _age += Scene.Time.DeltaTime;
        if (_celebrating && view is not null && CanMoveView()) Frame(model!);
        // The model has been placed: the view goes home for the next pack.
        if (_away && model is null && view is not null)
        {
            view.Transform.SetPositionAndRotation(homePosition, homeRotation);
            _away = false;
        }
        UpdateBanner();
    }

    private static bool IsFinished(GameManager game, SceneObject model)
    {
        var level = model.GetComponent<LevelController>();
        if (level is null || level.currentIter < level.block.Length) return false;
        var next = game.constructionCanvas?.Transform.Find(ChildNames.Continue)?.SceneObject;
        return next is { ActiveInHierarchy: true };
    }

    private void Begin(SceneObject model)
    {
        _celebrating = true;
        _age = 0f;
        if (view is not null) _glide.Begin(view.Transform);
        if (banner is not null)
        {
            var name = banner.Transform.GetChild(0).SceneObject.GetComponent<Label>();
            if (name is not null) name.Text = model.Name.ToUpperInvariant();
            banner.SetActive(true);
        }
    }

    private void End()
    {
        _celebrating = false;
        banner?.SetActive(false);
    }

    /// <summary>The game follows its spent pack with this view; while that pack still exists the view is the game's.</summary>
    private bool CanMoveView()
    {
        var camera = view!.GetComponent<VirtualCamera>();
        return camera is not null && (camera.Follow is null || camera.Follow.SceneObject.IsDestroyed);
    }

    private void Frame(SceneObject model)
    {
        var camera = view!.GetComponent<VirtualCamera>()!;
        var goal = SpinFraming.Goal(model, homeRotation, camera.FieldOfView, fill, heightFill, drop, 0.2f);
        _glide.Place(view.Transform, goal, homeRotation, _age);
        _away = true;
    }

    private void UpdateBanner()
    {
        if (banner is null || !_celebrating) return;
        float pop = Juice.PopIn((_age - 0.25f) / BannerPopSeconds);
        banner.Transform.LocalScale = new Vector3(pop, pop, 1f);
    }
}
