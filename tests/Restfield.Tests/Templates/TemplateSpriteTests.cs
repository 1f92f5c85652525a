/*
 * Builds each distinct template once and looks up its images' sprite names in the icon atlas,
 * hidden images included. Sliced images and images without a sprite name are left out. Misses are
 * gathered first, so one failure lists them all.
 */
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

/// <summary>Every picture a template names is in the icon atlas, so nothing is drawn as a plain block.</summary>
public class TemplateSpriteTests : GameTest
{
    [Fact]
    public void EveryImageOfEveryTemplate_NamesASpriteOfTheIconAtlas()
    {
        Boot(0);
        var missing = new List<string>();
        foreach (var asset in TemplateLibrary.AssetNames.Distinct())
        {
            var root = TemplateLibrary.Instantiate(asset);
            if (root == null) continue;
            var images = new List<Image>();
            root.GetComponentsInChildren(images, includeInactive: true);
            foreach (var img in images)
                if (img.type != ImageType.Sliced && !string.IsNullOrEmpty(img.sprite) && !IconArt.Atlas.TryGet(img.sprite, out _))
                    missing.Add($"{asset}/{img.gameObject.name}: '{img.sprite}'");
            // Each tree is removed before the next is built, so the copies don't pile up in the
            // booted game.
            GameObject.Destroy(root);
        }
        Assert.Empty(missing);
    }
}
