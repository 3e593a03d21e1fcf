namespace ZettaNavigation.Models;

/// <summary>Where a popup request joins the waiting line: at its back (<see cref="Queue"/>) or its front (<see cref="Stack"/>).</summary>
public enum NavigationType
{
    Queue = 0,
    Stack = 1,
}
