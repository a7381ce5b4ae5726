namespace Corvella.PsyPowers;

/// <summary>When a psy block's grid boost starts: at the landing or at the end of its fade stage.</summary>
public enum EPsyBarrierGridStartState
{
    DropEnd = 0,
    FadeEnd = 1,
}
