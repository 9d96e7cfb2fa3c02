using Golf.Platform;

namespace Golf;

/// <summary>
/// An activation scheduled in a fast component's simulation time. A fresh record counts as
/// activated at its first query; a course object that wants a delay calls <see cref="Deactivate"/>
/// first and <see cref="Activate"/> later. Once reached, the activation stays latched until deactivated.
/// </summary>
public struct DelayedActivation
{
    /// <summary>Simulation time from which the activation counts as reached; +infinity after Deactivate.</summary>
    public float timeActivated;

    public bool isActivated;

    public readonly float TimeActivated => timeActivated;

    public void InitAsActivated()
    {
        timeActivated = 0f;
        isActivated = true;
    }

    public void Deactivate()
    {
        timeActivated = float.PositiveInfinity;
        isActivated = false;
    }

    /// <summary>Schedules the activation delay seconds after sb's current time, unless it is already reached.</summary>
    public void Activate(FastComponent sb, float delay)
    {
        if (!IsActivated(sb)) timeActivated = sb.simulationTime + delay;
    }

    /// <summary>Whether the activation is reached by sb's clock (latching it when it is).</summary>
    public bool IsActivated(FastComponent sb)
    {
        if (isActivated) return true;
        if (MathF.Abs(timeActivated) < 0.001f || timeActivated < sb.simulationTime)
        {
            Log.Info("HERE DelyedActivation");
            isActivated = true;
            return true;
        }
        return false;
    }
}
