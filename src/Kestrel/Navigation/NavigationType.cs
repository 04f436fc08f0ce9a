namespace Kestrel.Navigation;

/// <summary>How a popup joins the waiting list: at the back (<see cref="Queue"/>) or at the front (<see cref="Stack"/>).</summary>
public enum NavigationType : byte
{
    Queue = 0,
    Stack = 1,
}
