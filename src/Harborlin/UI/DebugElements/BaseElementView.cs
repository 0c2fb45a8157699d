using System.Globalization;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI.DebugElements;

/// <summary>
/// The view of one debug-control model: it mirrors the model and reports the control's changes back. Binding a new
/// model first lets go of the previous one, so a refreshed cell never listens twice.
/// </summary>
public abstract class BaseElementView<TModel> : Component where TModel : class, IElementModel
{
    /// <summary>The view's preferred size, copied into the list cell that shows it.</summary>
    public LayoutElement? layoutElement;

    public TModel? Model { get; private set; }

    public LayoutElement? LayoutElement => layoutElement;

    public void SetModel(TModel model)
    {
        if (Model is not null) Unbind();
        Model = model;
        GameObject.SetActive(true);
        Init();
    }

    /// <summary>Shows the model and starts listening to it.</summary>
    protected abstract void Init();

    /// <summary>Stops listening to <see cref="Model"/>.</summary>
    protected virtual void Unbind() { }

    protected override void OnDestroy()
    {
        if (Model is not null) Unbind();
        Model = null;
    }

    /// <summary>A format with one argument; a broken format is logged and shown as it is.</summary>
    protected static string SafeFormat(string? format, object? argument)
    {
        if (string.IsNullOrEmpty(format)) return Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            Log.Error($"Debug element format '{format}' does not take one argument.");
            return format;
        }
    }
}
