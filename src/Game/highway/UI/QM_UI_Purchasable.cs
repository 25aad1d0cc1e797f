/*
 * Sells a single customisation option for in-game money and remembers the sale in PlayerPrefs.
 * OnEnable reads the saved state, and Update then matches the button, lock image, price and
 * customisation component to it and to the player's money. A click on a locked item pays, saves
 * the key and plays the sound, or says how much is missing.
 */
using System.Globalization;

/// <summary>A customisation button locked behind a one-time price, paid at once.</summary>
public class QM_UI_Purchasable : Behaviour, IPointerClickHandler
{
    public VEX_UI_Color? color;
    public VEX_UI_Decal? decal;
    public VEX_UI_Neon? neon;
    public VEX_UI_Siren? siren;
    public VEX_UI_Spoiler? spoiler;
    public VEX_UI_Wheel? wheel;
    public bool canPurchase = true;
    public Button? button;
    public bool unlocked;
    public int price = 1000;
    public Text? priceText;
    public GameObject? lockImage;
    public AudioClip? unlockAudioclip;

    /// <summary>
    /// The object's name is part of the saved key: renaming the object loses the purchase, and two
    /// objects with one name share it.
    /// </summary>
    private string UnlockKey => "Unlocked_" + name;

    public override void Awake()
    {
        button = GetComponent<Button>();
        color = GetComponent<VEX_UI_Color>();
        decal = GetComponent<VEX_UI_Decal>();
        neon = GetComponent<VEX_UI_Neon>();
        siren = GetComponent<VEX_UI_Siren>();
        spoiler = GetComponent<VEX_UI_Spoiler>();
        wheel = GetComponent<VEX_UI_Wheel>();
    }

    public override void OnEnable() => unlocked = PlayerPrefs.HasKey(UnlockKey);

    public override void Update()
    {
        canPurchase = QM_API.GetCurrency() >= price;
        // The component is enabled as soon as the item is affordable, before it is bought, whereas
        // the button becomes interactable only once it is unlocked.
        ToggleComponent(canPurchase || unlocked);
        if (button) button!.interactable = unlocked;
        if (lockImage) lockImage!.SetActive(!unlocked);
        if (priceText) priceText!.text = unlocked ? "" : price.ToString("F0", CultureInfo.InvariantCulture);
    }

    public void ToggleComponent(bool state)
    {
        if (color) color!.enabled = state;
        if (decal) decal!.enabled = state;
        if (neon) neon!.enabled = state;
        if (siren) siren!.enabled = state;
        if (spoiler) spoiler!.enabled = state;
        if (wheel) wheel!.enabled = state;
    }

    /// <summary>
    /// Receives the click directly rather than through the button's onClick, because the button is
    /// not interactable while the item is locked.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!button) button = GetComponent<Button>();
        if (!button)
        {
            Debug.LogError("Button is not found on " + name + ". Disabling it.");
            enabled = false;
            return;
        }
        if (unlocked) return;
        int money = QM_API.GetCurrency();
        if (money >= price && QM_API.ConsumeCurrency(price))
        {
            unlocked = true;
            PlayerPrefs.SetInt(UnlockKey, 1);
            PlayUnlock(gameObject, unlockAudioclip);
        }
        else
        {
            // With a price of 1000 and 400 in hand, the message asks for 600 more.
            QM_UI_InfoDisplayer.Instance?.ShowInfo((price - money) + " More Money To Purchase This Item!");
        }
    }

    /// <summary>The unlock sound, once, from a flat source on the object that goes when it has played.</summary>
    public static void PlayUnlock(GameObject on, AudioClip? clip)
    {
        // Without a clip the purchase is simply silent.
        if (clip is null) return;
        VEX_AudioSource.NewAudioSource(on, clip.name, 0f, 0f, 1f, clip, loop: false, playNow: true, destroyAfterFinished: true);
    }
}
