using Engine;

namespace Game;

/// <summary>One award of the lootbox reveal: its picture and its text.</summary>
public class LootboxItemController : Component
{
    public GameObject? itemImage;
    public GameObject? itemText;

    private Image? image;
    private Text? text;

    /// <summary>Shows the award's picture (hidden when there is none) and text.</summary>
    public void SetLootboxItem(Sprite? picture, string caption)
    {
        image ??= itemImage ? itemImage!.GetComponent<Image>() : null;
        text ??= itemText ? itemText!.GetComponentInChildren<Text>(true) : null;
        if (image)
        {
            image!.sprite = picture;
            image.enabled = picture is not null;
        }
        if (text) text!.text = caption;
    }
}
