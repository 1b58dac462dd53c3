namespace Project.Game.Runner;

/// <summary>The characters in order: the Character components of the runner templates.</summary>
public sealed class CharacterStorage
{
    public List<Character> characters = new();
}
