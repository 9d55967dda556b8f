/*
 * Builds the review card on a new canvas at every Show and keeps nothing in fields. Both buttons
 * run the same local handler, so the caller learns that the prompt has ended but not which button
 * was pressed.
 */
using System.Numerics;
using Engine.Core;

namespace Platform;

/// <summary>The store's review sheet as a small card over the game; either button closes it.</summary>
public sealed class UiReviewPrompt : IReviewPrompt
{
    public void Show(Action onClosed)
    {
        // Sorted above the ad overlay's canvas, which uses 1000.
        var canvas = OverlayUi.Canvas("ReviewPrompt", 1100);
        var shade = OverlayUi.Stretch("Shade", canvas.Transform);
        OverlayUi.Image(shade, OverlayUi.Shade);
        var card = OverlayUi.Box("Card", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 700f), Vector2.Zero);
        OverlayUi.Image(card, OverlayUi.Card);
        OverlayUi.Text(OverlayUi.Box("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -40f)), "给《拉开它！》评分", 56, OverlayUi.Ink);
        OverlayUi.Text(OverlayUi.Box("Stars", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 140f), new Vector2(0f, 60f)), "★★★★★", 96, new Color(1f, 0.75f, 0.1f, 1f));
        // Destroying the canvas takes the shade and card with it; this is requested before the
        // callback, so the caller continues with the prompt already on its way out.
        void Close()
        {
            Object.Destroy(canvas);
            onClosed();
        }
        OverlayUi.Button(card.Transform, "Rate", "评分", new Vector2(0.25f, 0f), new Vector2(340f, 120f), new Vector2(0f, 50f), OverlayUi.Accent, Close);
        OverlayUi.Button(card.Transform, "Later", "以后", new Vector2(0.75f, 0f), new Vector2(340f, 120f), new Vector2(0f, 50f), OverlayUi.Muted, Close);
    }
}
