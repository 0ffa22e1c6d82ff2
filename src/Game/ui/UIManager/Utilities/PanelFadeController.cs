/*
 * Runs one alpha tween at a time on the assigned CanvasGroup, switching its input off first and
 * back on only from the completion callback of a fade in.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Torvin.UIManager.Utilities;

/// <summary>Fades a panel's widget group in and out; the group takes input only once it is fully shown.</summary>
public class PanelFadeController : Component
{
    public CanvasGroup? panelCanvasGroup;
    public float fadeInDuration = 0.25f;
    public float fadeOutDuration = 0.25f;

    private Tween? _fadeTween;
    private Action? _makeInteractable;

    public void FadeIn()
    {
        // The running fade is stopped first, so that two tweens do not write Alpha at once.
        _fadeTween?.Kill();
        if (Component.IsGone(panelCanvasGroup)) return;
        var group = panelCanvasGroup!;
        group.Interactable = false;
        group.Alpha = 0f;
        _makeInteractable ??= MakeInteractable;
        _fadeTween = group.FadeTo(1f, fadeInDuration).SetEase(Ease.InOutSine).OnComplete(_makeInteractable);
    }

    public void FadeOut()
    {
        _fadeTween?.Kill();
        if (Component.IsGone(panelCanvasGroup)) return;
        var group = panelCanvasGroup!;
        group.Interactable = false;
        group.Alpha = 1f;
        _fadeTween = group.FadeTo(0f, fadeOutDuration).SetEase(Ease.InOutSine);
    }

    private void MakeInteractable()
    {
        // The group can be destroyed while the fade runs, so it is checked again.
        if (!Component.IsGone(panelCanvasGroup)) panelCanvasGroup!.Interactable = true;
    }
}
