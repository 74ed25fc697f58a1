using Engine.Templates;

namespace FrameworkRuntime;

/// <summary>Builds scene objects from loaded template assets with the runtime's template instantiator.</summary>
public static class TemplateAssets
{
    /// <summary>The object built from the asset, or null with the reason (a broken template, no instantiator).</summary>
    public static GameObject? Instantiate(EngineRuntime runtime, object asset, out string error)
    {
        var instantiator = runtime.Services.TryGet<TemplateInstantiator>();
        if (instantiator == null)
        {
            error = "No template instantiator is set up.";
            return null;
        }
        Template template;
        try
        {
            template = asset switch
            {
                Template t => t,
                ContentAsset content => Template.Parse(content.Text, content.Name),
                string text => Template.Parse(text),
                _ => throw new TemplateException(Framework.Utility.Text.Format("Asset of type '{0}' is not a template.", asset.GetType().Name)),
            };
        }
        catch (TemplateException e)
        {
            error = e.Message;
            return null;
        }
        error = string.Empty;
        return instantiator.Instantiate(runtime, template).Root;
    }
}
