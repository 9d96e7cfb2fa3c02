using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>
/// Reports the steps of the first-time experience to the server (<see cref="TutorialStepCompleted"/>,
/// tutorial "first"), each once it happens, until the server says the last one was reported.
/// </summary>
public sealed class StatsManager : Singleton<StatsManager>
{
    public const string FirstTutorial = "first";

    /// <summary>The steps reported so far by this run, in order.</summary>
    public readonly List<TutorialStep> sentSteps = new();

    /// <summary>Set from the init reply: the server has the last step already.</summary>
    public bool lastStepSent;

    public void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        lastStepSent = response.LastTallyholdTutorialStepSent;
        Golf.Platform.Log.Info($"{nameof(StatsManager)}: initialised");
    }

    public void SendTutorialStep(TutorialStep step)
    {
        if (lastStepSent) return;
        sentSteps.Add(step);
        ConnectionHandler.Get().SendNotification(new TutorialStepCompleted
        {
            TutorialName = FirstTutorial,
            StepName = step.ToString(),
            StepOrder = (int)step,
        });
    }
}
