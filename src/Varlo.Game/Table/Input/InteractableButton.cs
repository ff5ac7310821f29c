/*
 * Compares the button's state once a frame with the last one seen and logs a warning when they
 * differ, so a change that is undone between two looks goes unnoticed; on a node that is no button
 * it does nothing.
 */
using Microsoft.Extensions.Logging;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>A developer's aid: tells the console whenever its button becomes usable or unusable.</summary>
internal sealed class InteractableButton(ILogger console) : Component
{
    protected override void OnLoad()
    {
        if (Node is not Button button)
            return;

        var previousInteractableState = button.Interactable;
        EachFrame(() =>
        {
            if (button.Interactable == previousInteractableState)
                return;
            previousInteractableState = button.Interactable;
            var state = button.Interactable ? "interactable" : "not interactable";
            console.LogWarning("{Button}: {State}", button.Name, state);
        });
    }
}
