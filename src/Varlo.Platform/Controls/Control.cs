using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>
/// A node that answers the pointer and the keys. One that is not interactable still stops the pointer.
/// </summary>
public abstract class Control : Panel
{
    protected Control(string name)
        : base(name)
    {
        Hittable = true;
    }

    public bool Interactable { get; set => Restyle(Set(ref field, value)); } = true;

    public bool IsHovered { get; internal set => Restyle(Set(ref field, value)); }

    public bool IsPressed { get; internal set => Restyle(Set(ref field, value)); }

    public bool IsFocused { get; internal set => Restyle(Set(ref field, value)); }

    /// <summary>Whether Tab stops here.</summary>
    internal virtual bool TakesFocus => true;

    /// <summary>Whether a drag that begins here stays here instead of scrolling the list around it.</summary>
    internal virtual bool KeepsDrag => false;

    protected static Vector2 UsualSize => new(Theme.ControlWidth, Theme.ControlHeight);

    internal virtual void OnPress(Vector2 point)
    {
    }

    internal virtual void OnDrag(Vector2 point)
    {
    }

    /// <summary>The pointer was pressed and released on this control.</summary>
    internal virtual void OnClickEnded() => Activate();

    internal virtual void OnFocus(bool byKey)
    {
    }

    /// <summary>Tells whether the key was used up.</summary>
    internal virtual bool OnKey(Key key, bool shift)
    {
        if (key is not (Key.Enter or Key.Space))
            return false;
        Activate();
        return true;
    }

    /// <summary>Does what a click does.</summary>
    internal virtual void Activate()
    {
    }

    /// <summary>Brings the control's look in line with its state.</summary>
    protected abstract void Restyle();

    protected override void OnResized() => Restyle();

    protected void Restyle(bool changed)
    {
        if (changed)
            Restyle();
    }
}
