using Engine;

namespace solitaire;

/// <summary>Placeholder.</summary>
public sealed class SolitaireBot : Behaviour
{
}
