using Golf.Platform;

namespace Golf;

/// <summary>The fading variants of a course's shaders: which shader an obstacle's material swaps to while it is faded.</summary>
public class CullShaderMapping : Behaviour
{
    public List<Mapping> mappings = [];

    /// <summary>One shader and its fading variant.</summary>
    public class Mapping
    {
        public string sourceShader = "";

        /// <summary>The variant's shader: it reads the manager's alpha value.</summary>
        public string cullShaderVariant = "";

        /// <summary>Textures the variant takes from the source material (those it declares).</summary>
        public List<string> copiedTextureProperties = [];

        /// <summary>
        /// A new material of the variant shader. Our materials carry no defaults of their shader, so
        /// the variant starts from the source's colour and values (a faded obstacle keeps its look),
        /// then takes of its textures only the listed ones the variant declares.
        /// </summary>
        public Material CreateMaterial(Material source)
        {
            Material faded = source.Clone();
            faded.name = source.name + " (faded)";
            faded.shader = cullShaderVariant;
            faded.renderQueue = -1;
            faded.textures.Clear();
            foreach (string property in copiedTextureProperties)
                if (faded.HasProperty(property)) faded.SetTexture(property, source.GetTexture(property));
            return faded;
        }
    }

    /// <summary>The first mapping whose source shader is the material's, or null.</summary>
    public Mapping? Find(Material sourceMaterial)
    {
        foreach (Mapping mapping in mappings)
            if (mapping is not null && string.Equals(mapping.sourceShader, sourceMaterial.shader, StringComparison.Ordinal)) return mapping;
        return null;
    }
}
