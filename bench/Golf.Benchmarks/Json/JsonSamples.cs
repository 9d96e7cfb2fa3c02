using System.Text;

namespace Golf.Benchmarks;

/// <summary>A lobby reply of the shape the JSON client reads: a list of waiting games, one unknown member each.</summary>
public static class JsonSamples
{
    public const int GameCount = 50;

    public static readonly string GamesReply = BuildGamesReply();

    public static readonly List<Json.GameInfo> Games = JsonOnTheFly.Parse<List<Json.GameInfo>>(GamesPayload())!;

    /// <summary>The payload alone: 50 games with members the record does not have.</summary>
    public static string GamesPayload()
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < GameCount; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"gameName\":\"game ").Append(i).Append("\",\"levelName\":\"Level_")
                .Append(i % 7).Append("\",\"players\":[{\"name\":\"p\\\"").Append(i).Append("\"}],\"rating\":")
                .Append(1000.5 + i).Append('}');
        }
        return text.Append(']').ToString();
    }

    private static string BuildGamesReply() => "{\"status\":\"ok\",\"payload\":" + GamesPayload() + "}";
}
