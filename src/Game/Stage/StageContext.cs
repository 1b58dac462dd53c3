namespace Project.Game.Stage;

/// <summary>The input of a stage: its number.</summary>
public sealed class StageContext(int stage)
{
    public int stage = stage;
}
