namespace Tarnholm.Platform.UI;

/// <summary>Fades, locks or lets clicks through a whole subtree at once.</summary>
public sealed class CanvasGroup : Scene.Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value) return;
            blocksRaycasts = value;
            TouchUi();
        }
    }

    private bool blocksRaycasts = true;
}
