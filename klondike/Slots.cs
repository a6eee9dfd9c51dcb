using Engine;

namespace solitaire;

/// <summary>The empty-tableau target under tableau <see cref="_index"/> (tag "tableau").</summary>
public sealed class Tableau : Behaviour
{
    public int _index;
}

/// <summary>The empty-foundation target of suit <see cref="_index"/> (tag "foundation").</summary>
public sealed class Foundation : Behaviour
{
    public int _index;
}
