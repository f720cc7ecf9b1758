using System.Globalization;
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// What a shop shows when a purchase is refused, so it is seen with the sound off too: "Not enough gold", the
/// amount missing, and the price shaking for a moment.
/// </summary>
public sealed class PurchaseRefusal : Behaviour
{
    public const string ObjectName = "PurchaseRefusal";
    public const float ShowSeconds = 2.5f;
    public const float ShakeSeconds = 0.45f;

    /// <summary>The notice's panel and its text (scene data).</summary>
    public GameObject? Panel;
    public Text? Label;

    private Transform? price;
    private Vector3 priceHome;
    private float shownLeft;
    private float shakeLeft;

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => Panel is { ActiveSelf: true };

    /// <summary>Gold the last refused purchase lacked.</summary>
    public int Missing { get; private set; }

    public override void Start() => Panel?.SetActive(false);

    /// <summary>Shows that <paramref name="cost"/> is beyond <paramref name="gold"/>.</summary>
    public void Show(int cost, int gold)
    {
        Missing = Math.Max(0, cost - gold);
        bool turkish = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>()?.Language == UIControllerTitle.Turkish;
        string amount = Missing.ToString("N0", CultureInfo.InvariantCulture);
        if (Label is not null) Label.Content = turkish ? $"Yeterli altın yok: {amount} altın daha gerekli" : $"Not enough gold: {amount} more needed";
        Panel?.SetActive(true);
        shownLeft = ShowSeconds;
        if (price is null && Find(ObjectNames.PriceText) is { } label)
        {
            price = label.Transform;
            priceHome = price.LocalPosition;
        }
        shakeLeft = ShakeSeconds;
    }

    public override void Update()
    {
        // Real time: a shop has no run to pause, and the notice must go away whatever the time scale.
        float dt = Time.UnscaledDeltaTime;
        if (shakeLeft > 0 && price is not null)
        {
            shakeLeft -= dt;
            float offset = shakeLeft > 0 ? ExactMath.Sin(shakeLeft * 60f) * 14f * (shakeLeft / ShakeSeconds) : 0f;
            price.LocalPosition = priceHome + new Vector3(offset, 0, 0);
        }
        if (shownLeft <= 0) return;
        shownLeft -= dt;
        if (shownLeft <= 0) Panel?.SetActive(false);
    }

    /// <summary>The scene's refusal notice, if it has one.</summary>
    public static PurchaseRefusal? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<PurchaseRefusal>();
}
