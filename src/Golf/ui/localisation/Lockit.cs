using Golf.Platform;

namespace Golf;

/// <summary>
/// Localises the static text beside it when it starts: the text of <see cref="id"/>, or of the
/// widget's own text used as the id when <see cref="id"/> is empty.
/// </summary>
public sealed class Lockit : Behaviour
{
    public string id = "";
    public bool upperCase;

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } text) return;
        string key = id.Trim();
        if (key.Length == 0) key = text.Value;
        string value = L.Loc(key);
        text.Value = upperCase ? value.ToUpperInvariant() : value;
    }
}
