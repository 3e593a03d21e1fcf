namespace ZettaNavigation.Models;

/// <summary>Where a popup request joins the waiting line: at its back (<see cref="Queue"/>) or its front (<see cref="Stack"/>).</summary>
public enum NavigationType
{
    /// <summary>At the back of the line.</summary>
    Queue = 0,
    /// <summary>At the front of the line.</summary>
    Stack = 1,
}
