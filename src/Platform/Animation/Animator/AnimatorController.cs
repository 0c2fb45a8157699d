/*
 * Collects parameters and layers in lists that only grow, so an index stays valid once given. An
 * Animator sizes its own arrays from them when the controller is assigned, so parameters or layers
 * added later do not reach an animator already built.
 */
namespace Platform.Animation;

/// <summary>
/// An animator controller built in code: parameters, layers (a first one, "Base Layer", exists from the start) with
/// states and transitions. One controller serves any number of animators; each keeps its own state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorLayer("Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer BaseLayer => layers[0];

    /// <summary>
    /// Animator.Play without a layer searches in the order of these calls.
    /// </summary>
    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        // Animators look parameters up by hash, so two different names with equal hashes are
        // refused too.
        if (parameters.Any(p => p.NameHash == parameter.NameHash))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        // Transitions cache these positions for all animators of the controller; reordering would
        // make conditions read another parameter.
        parameters.Add(parameter);
        return this;
    }

    /// <summary>
    /// Takes no default: animators start and rebind with triggers unset.
    /// </summary>
    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));

    public AnimatorController AddInt(string name, int defaultValue = 0) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultValue));
}
