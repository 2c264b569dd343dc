// A message dialog: title, body, one button and an optional picture.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class GenericDialog : Dialog
{
    public Text? title;
    public Text? body;
    public Text? ok;
    public Image? icon;
    public Button? okButton;

    /// <summary>Sets the three texts, and the picture only when one is given.</summary>
    public void Init(string body, string ok, string title, Sprite? image)
    {
        if (this.body is not null) this.body.text = body ?? "";
        if (this.ok is not null) this.ok.text = ok ?? "";
        if (this.title is not null) this.title.text = title ?? "";
        if (image is not null && icon is not null)
        {
            icon.sprite = image;
            icon.color = Color.White;
            icon.preserveAspect = true;
            icon.gameObject.SetActive(true);
        }
    }

    protected override void OnAwake() => okButton?.onClick.AddListener(OnOk);

    private void OnOk()
    {
        PlayButton();
        Close();
    }
}
