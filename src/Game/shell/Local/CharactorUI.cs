namespace Quillo;

/// <summary>Marks the character's interface object; it has no behaviour of its own.</summary>
public class CharactorUI : Behaviour
{
}
