namespace Project.Screens.InGame;

/// <summary>What the in-game HUD is opened with: nothing yet.</summary>
public sealed class InGameContext;
