/*
 * Covers the small components that swap a sprite, texture or text material by key, and the loader
 * that fills an image from the built-in folder. The switchers are given their entries, asked for a
 * known key and then for one they lack, which must leave the current choice alone. The loader does
 * its work when the host steps, or at once through ApplySprite.
 */
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Assets;

public sealed class SwitcherTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Sprite NewSprite(string name) => new(Texture2D.Solid(2, 2, Color.White, name), name: name);

    [Fact]
    public void SpriteSwitcher_switches_by_id_keeps_the_last_of_a_repeated_id_and_ignores_unknown_ids()
    {
        var (a, b, c) = (NewSprite("a"), NewSprite("b"), NewSprite("c"));
        var obj = SceneObject.CreateUI("switch");
        // Kept inactive until the sprite list is assigned, so activation finds the complete list.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var switcher = obj.AddComponent<SpriteSwitcher>();
        switcher.sprites = [new() { id = 1, sprite = a }, new() { id = 2, sprite = b }, new() { id = 2, sprite = c }];
        obj.SetActive(true);

        // Entries are counted, not distinct ids: ids 1, 2 and 2 give 3.
        Assert.Equal(3, switcher.SpriteCount());
        switcher.SetSprite(2, isNativeSize: true);
        Assert.Same(c, image.Sprite);
        Assert.Equal(2, switcher.CurrentSpriteId);
        // The textures are 2 by 2, so native size gives the same size delta.
        Assert.Equal(new System.Numerics.Vector2(2, 2), image.RectTransform.SizeDelta);

        // An unknown id changes neither the image nor the current id, so the two cannot drift
        // apart.
        switcher.SetSprite(7);
        Assert.Same(c, image.Sprite);
        Assert.Equal(2, switcher.CurrentSpriteId);
        Assert.Equal(0, SceneObject.CreateUI("empty").AddComponent<SpriteSwitcher>().SpriteCount());
    }

    [Fact]
    public void TextureSwitcher_and_TextMaterialSwitcher_ignore_what_they_do_not_hold()
    {
        var tex = Texture2D.Solid(2, 2, Color.Red);
        var textures = new SceneObject("textures");
        textures.SetActive(false);
        var textureSwitcher = textures.AddComponent<TextureSwitcher>();
        textureSwitcher.texs = [new() { id = 5, tex = tex }];
        textures.SetActive(true);
        Assert.Same(tex, textureSwitcher.GetTextureByID(5));
        Assert.Null(textureSwitcher.GetTextureByID(6));

        var (m0, m1) = (new Material("m0"), new Material("m1"));
        var obj = SceneObject.CreateUI("label");
        var text = obj.AddComponent<Text>();
        var materials = obj.AddComponent<TextMaterialSwitcher>();
        materials.materials = [m0, m1];
        materials.SetMaterial(1);
        Assert.Same(m1, text.Material);
        // With two materials the valid indexes are 0 and 1, so these calls try one past the end
        // and one before the start.
        materials.SetMaterial(2);
        materials.SetMaterial(-1);
        Assert.Same(m1, text.Material);
        SceneObject.CreateUI("bare").AddComponent<TextMaterialSwitcher>().SetMaterial(0);   // no text, no materials: nothing happens
    }

    [Fact]
    public void InPackageSpriteLoader_sets_the_image_sprite_from_the_builtin_folder_when_it_starts()
    {
        using var dir = new TempDir("builtin-sprites");
        Directory.CreateDirectory(dir.Combine("icons"));
        File.Copy(RepoPaths.Combine("samples", "Content", "Images", "icon_gem.png"), dir.Combine("icons", "gem.png"));
        // The path is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var previous = Application.StreamingAssetsPath;
        Application.StreamingAssetsPath = dir.Path;
        try
        {
            Image Loader(string name)
            {
                var obj = SceneObject.CreateUI(name);
                var image = obj.AddComponent<Image>();
                // The name is assigned after the component is added but before the host steps,
                // which is when the loader reads it.
                obj.AddComponent<InPackageSpriteLoader>().SpriteName = name;
                return image;
            }
            var found = Loader("icons/gem");
            var missing = Loader("icons/none");
            // This name climbs out of the built-in folder and must end with no sprite, like the
            // missing file.
            var outside = Loader("../gem");
            _host.Step();

            // The sprite spans the full width of its texture.
            Assert.Equal(found.Sprite!.Texture.Width, found.Sprite.Rect.Width);
            // The loader writes Sprite itself, unlike the asynchronous loads, which set only the
            // override.
            Assert.Null(found.OverrideSprite);
            Assert.Null(missing.Sprite);
            Assert.Null(outside.Sprite);
            // A second loader of the same name shares the decoded sprite.
            var again = Loader("icons/gem");
            // Applies the sprite directly, so no further host step is needed before comparing.
            again.GetComponent<InPackageSpriteLoader>()!.ApplySprite();
            Assert.Same(found.Sprite, again.Sprite);
        }
        finally
        {
            Application.StreamingAssetsPath = previous;
        }
    }
}
