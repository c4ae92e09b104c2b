/*
 * Registers a scene builder that exercises images, labels, tweens, routines and pointer input
 * together. Loading the scene runs Build, which makes one canvas and hangs everything below it.
 * From then on the small nested components do the work: one logs clicks, one drives a label from a
 * routine, one follows the pointer.
 */
using System.Collections;

namespace FreeCell.Platform;

/// <summary>
/// A small scene made of the toolkit alone: a background, cards sliding with each ease, a routine that
/// counts, a draggable card. Every click on the background is logged ("proof click N"), which the window
/// test counts.
/// </summary>
internal static class ProofScene
{
    public const string Name = "Proof";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var res = Engine.Current!.Resources;
        var sheet = res.LoadAllSprites("Texture2D/GamePlay/GamePlay").ToDictionary(s => s.Name);
        // A name missing from the sheet gives null instead of throwing, so the rest of the scene
        // is still built.
        Sprite? S(string n) => sheet.TryGetValue(n, out var s) ? s : null;

        var root = Canvas.Create("ProofCanvas", new Vector2(720, 1280));
        var bg = new Node("Background", root).StretchOverParent();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = res.LoadSprite("Texture2D/GamePlay/background_0");
        bgImage.Color = Color.FromBytes(46, 125, 80);
        bg.AddComponent<ClickCounter>();

        var title = new Node("Title", root) { LocalPosition = new Vector3(0, 560) };
        title.Size = new Vector2(680, 80);
        var label = title.AddComponent<Label>();
        label.Text = "Toolkit proof";
        label.FontSize = 56;

        var counter = new Node("Counter", root) { LocalPosition = new Vector3(0, 470) };
        counter.Size = new Vector2(680, 60);
        var counterLabel = counter.AddComponent<Label>();
        counterLabel.FontSize = 36;
        counter.AddComponent<Counter>().Target = counterLabel;

        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.OutBack, Ease.InOutQuint };
        // Paired with eases by index, so it needs at least as many entries; a missing one would
        // throw and end the build midway.
        string[] faces = { "bigcard_heart1", "bigcard_spade12", "standard_diamond7", "standard_club13" };
        for (int i = 0; i < eases.Length; i++)
        {
            // Rows go down by 150: y is 300, 150, 0, -150 for i = 0 to 3.
            var card = new Node("Ease" + eases[i], root) { LocalPosition = new Vector3(-250, 300 - i * 150) };
            card.Size = new Vector2(80, 118);
            var img = card.AddComponent<Image>();
            img.Sprite = S(faces[i]);
            // Keeps the moving cards from taking clicks meant for the background, which would
            // upset the count.
            img.RaycastTarget = false;
            var cap = new Node("Caption", card) { LocalPosition = new Vector3(0, -75) };
            cap.Size = new Vector2(200, 30);
            var cl = cap.AddComponent<Label>();
            cl.Text = eases[i].ToString();
            cl.FontSize = 22;
            card.MoveXTo(250, 2.5f).SetEase(eases[i]).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo);
        }

        var drag = new Node("Draggable", root) { LocalPosition = new Vector3(0, -400) };
        drag.Size = new Vector2(95, 140);
        drag.AddComponent<Image>().Sprite = S("bigcard_heart13");
        drag.AddComponent<DragMe>();
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        /// <summary>
        /// Raised before it is logged, so the first click reads 1; a newly built scene counts
        /// afresh.
        /// </summary>
        private int _clicks;
        public void OnPointerClick(PointerEvent e) => Log.Info($"proof click {++_clicks}");
    }

    private sealed class Counter : Component
    {
        public Label? Target;

        protected internal override void Start() => StartRoutine(Count());

        private IEnumerator Count()
        {
            // Shows 0 to 5, one game second apart; a null Target skips the text but not the waits.
            for (int i = 0; i <= 5; i++)
            {
                if (Target != null) Target.Text = $"routine tick {i}";
                yield return new Wait(1f);
            }
        }
    }

    private sealed class DragMe : Component, IDragHandler
    {
        public void OnDrag(PointerEvent e)
        {
            var canvas = Node.Scene?.Roots.FirstOrDefault()?.GetComponent<Canvas>();
            float k = canvas?.ScaleFactor ?? 1;
            // Screen pixels become canvas units, with y flipped: at scale 2, a delta of (10, 4)
            // moves the node by (5, -2).
            Node.LocalPosition += new Vector3(e.Delta.x / k, -e.Delta.y / k);
        }
    }
}
