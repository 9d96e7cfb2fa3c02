using Golf.Platform;

namespace Golf;

/// <summary>Shows one of the <see cref="RandomSet"/>s of its object, picked by weight.</summary>
public class RandomSetPicker : Behaviour
{
    /// <summary>The working value of the last pick.</summary>
    public float random;

    private readonly List<RandomSet> sets = [];

    protected override void Awake()
    {
        GetComponents(sets);
        foreach (RandomSet set in sets) set.SetVisible(false);
    }

    /// <summary>
    /// Shows the set that r (0..1) falls on when the sets' weights are laid end to end in
    /// component order: the first whose weight still covers the rest, the last when none does.
    /// Without any set nothing is shown.
    /// </summary>
    public void SetRandom(float r)
    {
        sets.Clear();
        GetComponents(sets);
        if (sets.Count == 0) return;
        float sum = 0f;
        foreach (RandomSet set in sets) sum += set.weight;
        random = sum * r;
        RandomSet chosen = sets[^1];
        foreach (RandomSet set in sets)
        {
            if (random <= set.weight)
            {
                chosen = set;
                break;
            }
            random -= set.weight;
        }
        foreach (RandomSet set in sets) set.SetVisible(false);
        chosen.SetVisible(true);
    }
}
