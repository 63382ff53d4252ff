/*
 * Checks that a clip library runs a registered recipe lazily, caches its result and names the
 * offending clip in its errors. Recipes are either registered on one library or in the static
 * ClipRecipes, from which WithRecipes fills a new library.
 */
using Furrow.Platform.Audio;

namespace Furrow.Platform.Tests.Audio;

public sealed class ClipLibraryTests
{
    private static AudioClip Tiny(string name) => new(name, [0f, 0.5f, 0f]);

    [Fact]
    public void Clips_are_built_on_first_use_and_kept()
    {
        var library = new ClipLibrary();
        var builds = 0;
        library.Register("Beep", () =>
        {
            builds++;
            return Tiny("Beep");
        });
        Assert.Equal(0, builds);

        var first = library.Get("Beep");
        var second = library.Get("Beep");

        Assert.Same(first, second);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Mistakes_name_the_clip()
    {
        var library = new ClipLibrary();
        // The recipe yields a clip under another name; registering it succeeds, and the mismatch
        // surfaces when Get builds it.
        library.Register("Beep", () => Tiny("Boop"));

        Assert.Contains("Missing", Assert.Throws<ArgumentException>(() => library.Get("Missing")).Message);
        Assert.Contains("Beep", Assert.Throws<ArgumentException>(() => library.Register("Beep", () => Tiny("Beep"))).Message);
        Assert.Contains("Boop", Assert.Throws<InvalidOperationException>(() => library.Get("Beep")).Message);
    }

    [Fact]
    public void A_recipe_library_holds_every_registered_recipe_in_order_and_a_later_registration_replaces_the_recipe()
    {
        ClipRecipes.Register("Library Test B", () => Tiny("Library Test B"));
        ClipRecipes.Register("Library Test A", () => Tiny("Library Test A"));
        // Re-registering B swaps its recipe but keeps its first place, ahead of A. Four samples
        // instead of three tell the new recipe from the old.
        ClipRecipes.Register("Library Test B", () => new AudioClip("Library Test B", [0f, 0.25f, 0.25f, 0f]));

        var library = ClipLibrary.WithRecipes();

        // ClipRecipes is shared by the whole process, so other recipes are filtered out by prefix.
        var names = library.Names.Where(n => n.StartsWith("Library Test ", StringComparison.Ordinal));
        Assert.Equal(["Library Test B", "Library Test A"], names);
        Assert.Equal(4, library.Get("Library Test B").SampleCount);
    }
}
