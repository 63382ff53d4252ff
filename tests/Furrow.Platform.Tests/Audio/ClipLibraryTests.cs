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
        library.Register("Beep", () => Tiny("Boop"));

        Assert.Contains("Missing", Assert.Throws<ArgumentException>(() => library.Get("Missing")).Message);
        Assert.Contains("Beep", Assert.Throws<ArgumentException>(() => library.Register("Beep", () => Tiny("Beep"))).Message);
        Assert.Contains("Boop", Assert.Throws<InvalidOperationException>(() => library.Get("Beep")).Message);
    }

    [Fact]
    public void The_recipe_library_serves_every_recipe_and_every_variant_of_a_sound_list()
    {
        var library = ClipLibrary.WithRecipes();

        Assert.Equal(Recipes.Names, library.Names);
        foreach (var sound in new[] { "Pump", "Hit", "Star", "GuysAdded", "GuysRemoved" })
        {
            Assert.All(Recipes.VariantsOf(sound), name => Assert.Equal(name, library.Get(name).Name));
        }
    }
}
