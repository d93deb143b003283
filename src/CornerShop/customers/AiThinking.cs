using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>The thought bubble above a customer, showing a product the shop could sell next.</summary>
public sealed class AiThinking : Component
{
    public const float HideSeconds = 1.3f;

    public Animator animator = null!;
    /// <summary>Shows the product in the bubble.</summary>
    public TextLabel sprite = null!;

    /// <summary>The product picture shown, or null.</summary>
    public Picture? shownIcon { get; private set; }
    public ItemType shownItem { get; private set; }

    /// <summary>
    /// With a chance of 4 in 10, shows one product of the next licence to buy, when there is one and the player's
    /// level has reached it.
    /// </summary>
    public bool ShowThinking()
    {
        if (scene.random.Range(0, 10) > 3) return false;
        var manager = AI_Manager.instance;
        var data = DataManager.Instance;
        if (manager == null || data == null) return false;
        var licence = manager.NextLiscense;
        if (licence.licenseNumber < 0 || licence.items == null || licence.items.Length == 0) return false;
        if (data.shopData.playerData.userLevel < licence.requiredLevel) return false;

        shownItem = licence.items[scene.random.Range(0, licence.items.Length)];
        var record = data.GetItemPricingData(shownItem);
        shownIcon = record.icon;
        sprite.text = record.itemName;
        // Stryker disable once all : the trigger only chooses the bubble's pop-up animation
        animator.SetTrigger("Enable");
        gameObject.SetActive(true);
        return true;
    }

    public IEnumerator DisableThinking()
    {
        // Stryker disable once all : the trigger only chooses the bubble's fading animation
        animator.SetTrigger("Disable");
        yield return new WaitForSeconds(HideSeconds);
        gameObject.SetActive(false);
    }

    // Stryker disable all : turning the bubble towards the camera is drawing only; it shows the same product
    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null) return;
        // Labels read from their −z side: turn the bubble's back to the camera.
        var away = transform.position - camera.transform.position;
        away.Y = 0;
        if (away.LengthSquared() > 1e-6f) transform.LookAt(transform.position + away);
    }
    // Stryker restore all

    /// <summary>Builds a hidden bubble above a figure's head.</summary>
    public static AiThinking Create(Transform figure, float headHeight)
    {
        var go = new GameObject("Thinking", figure, active: false);
        // Stryker disable all : where the bubble floats and how its label is drawn are looks
        go.transform.localPosition = new Vector3(0, headHeight + 0.45f, 0);
        var animator = go.AddComponent<Animator>();
        var label = go.AddComponent<TextLabel>(l =>
        {
            l.text = "";
            l.size = new Vector2(0.7f, 0.22f);
            l.lineHeight = 0.11f;
            l.color = Color.Rgba(30, 34, 40);
            l.background = Color.Rgba(255, 255, 255, 235);
            l.doubleSided = true;
        });
        // Stryker restore all
        return go.AddComponent<AiThinking>(t =>
        {
            t.animator = animator;
            t.sprite = label;
        });
    }
}
