using System.Globalization;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Starts the analytics service and reports the game's fixed vocabulary of events to it.</summary>
/// <remarks>
/// Events go to the service at once, without waiting for the dependency check: what the service does with early events
/// is its own affair. The check completes on a worker thread and touches only the service and the log. Nothing in the
/// game reacts to an analytics failure: an event the service refuses is dropped with one warning for the run of
/// failures, and the caller goes on as if it had been sent.
/// </remarks>
public sealed class AnalyticsManager : Behaviour
{
    /// <summary>The registered logger; null until the first one is created.</summary>
    public static AnalyticsManager? instance;

    static AnalyticsManager() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>The dependency check and its completion, for whoever needs to know it has run (the app at exit, tests).</summary>
    public Task DependencyCheck { get; private set; } = Task.CompletedTask;

    private FailureNotice? _failures;

    /// <summary>Registers this logger (a second one removes its whole object) and starts the dependency check either way.</summary>
    protected override void OnCreate()
    {
        if (instance is null)
        {
            Scene.MarkSurvivesSceneLoads(SceneObject);
            instance = this;
        }
        else
        {
            Scene.Destroy(SceneObject);
        }

        var service = GameServices.Analytics;
        var log = Scene.Log;
        DependencyCheck = service.CheckAndFixDependenciesAsync()
            .ContinueWith(task => DependenciesChecked(task, service, log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Runs on a worker thread: the service and the log are the only things it may touch.
    private static void DependenciesChecked(Task<DependencyStatus> task, IAnalyticsService service, Log log)
    {
        service.SetAnalyticsCollectionEnabled(true);
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            service.InitializeDefaultInstance();
            return;
        }
        string why = task.Exception is { } e ? $" ({e.GetBaseException().Message})" : string.Empty;
        log.Error($"Could not resolve all analytics dependencies: {status}{why}");
    }

    /// <summary>An interstitial is about to be shown: "Ads_Inter".</summary>
    public void LogShowInter() => Send("Ads_Inter");

    /// <summary>A rewarded advert is about to be shown: "Ads_Reward" with "RewardType" = <paramref name="reward"/>.</summary>
    public void LogShowReward(string reward) => Send("Ads_Reward", "RewardType", reward);

    /// <summary>The player earned the reward: "Ads_Rewarded" with "RewardType" = <paramref name="reward"/>.</summary>
    public void LogRewarded(string reward) => Send("Ads_Rewarded", "RewardType", reward);

    /// <summary>A level was won: "Box_{box}Pack_{pack}", plain decimal, no separator.</summary>
    public void LogShowWin(int box, int pack) =>
        Send("Box_" + box.ToString(CultureInfo.InvariantCulture) + "Pack_" + pack.ToString(CultureInfo.InvariantCulture));

    /// <summary>A stage was lost: "Lose_stage " and the number, with a "0" in front of any number below 10.</summary>
    public void LogShowLose(int indexLevel) =>
        Send("Lose_stage " + (indexLevel < 10 ? "0" : string.Empty) + indexLevel.ToString(CultureInfo.InvariantCulture));

    private void Send(string name, string? key = null, string? value = null)
    {
        try
        {
            if (key is null) GameServices.Analytics.LogEvent(name);
            else GameServices.Analytics.LogEvent(name, key, value!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failures ??= new FailureNotice(Scene.Log);
            _failures.Failed($"The analytics service refused the event {name} ({e.GetType().Name}: {e.Message}); events it refuses are dropped.");
            return;
        }
        _failures?.Succeeded("The analytics service takes events again.");
    }
}
