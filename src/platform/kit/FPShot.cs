namespace Talvane;

/// <summary>What a pull of the trigger gave.</summary>
public enum FPShot
{
    /// <summary>Nothing: no weapon, a reload running, or too soon after the last shot.</summary>
    Refused,
    Fired,
    /// <summary>The magazine was empty and nothing is left to reload with.</summary>
    DryClick,
    /// <summary>The magazine was empty; a reload started instead.</summary>
    Reloading,
}
