namespace Golf;

/// <summary>Ends a tutorial level's match; its prompt comes with the tutorial's screens, so it ends at once.</summary>
public class ShowFtueContinuePrompt : ComposedGameJob;
