namespace Rudek;

/// <summary>A control that can be switched off for input (a button); press feedback only plays while it is on.</summary>
public interface IInteractable
{
    bool Interactable { get; }
}
