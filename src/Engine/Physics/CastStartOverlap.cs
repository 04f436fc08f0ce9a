namespace Engine.Physics;

/// <summary>What a sphere cast does with the colliders that the sphere already overlaps (or touches) where it starts.</summary>
public enum CastStartOverlap
{
    /// <summary>They are hit at distance 0 (the default of every cast).</summary>
    Report,

    /// <summary>They are left out of the cast altogether; only colliders the sphere starts clear of can be hit.</summary>
    Skip,
}
