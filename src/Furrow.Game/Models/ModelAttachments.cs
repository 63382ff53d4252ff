namespace Furrow.Game.Models;

/// <summary>The pieces the fighters' builder attaches, as a ModelRenderer's Attachments names them.</summary>
public static class ModelAttachments
{
    /// <summary>The guys' cap (a hat bought in the shop is worn instead).</summary>
    public const string Cap = "Cap";

    /// <summary>The enemies' horns, so the two sides differ by shape as well as by colour.</summary>
    public const string Horns = "Horns";

    /// <summary>The armoured enemies' helmet.</summary>
    public const string Helmet = "Helmet";
}
