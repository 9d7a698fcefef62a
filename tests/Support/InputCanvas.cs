using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Testing;

/// <summary>
/// The screen canvas a game scene starts from: a scaler, a canvas and a full-screen clear image that catches the pointer
/// (what the input manager listens to).
/// </summary>
public static class InputCanvas
{
    /// <summary>
    /// Makes the canvas and its input image. With <paramref name="active"/> false the canvas stays inactive, so that what
    /// is added to it next is authored before its hooks run; activate it then.
    /// </summary>
    public static Canvas Create(out Image inputImage, bool active = true)
    {
        var root = UIObject.Create("Canvas");
        root.SetActive(false);
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        inputImage = UIObject.Create<Image>("InputImage", root.Transform);
        inputImage.RectTransform.Stretch();
        inputImage.Color = Color.Clear;
        inputImage.RaycastTarget = true;
        root.SetActive(active);
        return canvas;
    }
}
