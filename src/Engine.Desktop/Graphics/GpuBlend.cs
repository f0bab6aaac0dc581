/*
 * Maps each engine blend mode to an SDL blend mode: the custom ones are composed once into static
 * fields, and a lookup then picks among them.
 */
using SDL;
using static SDL.SDL3;
using BlendMode = Engine.Graphics.BlendMode;

namespace Engine.Desktop.Graphics;

/// <summary>The engine's blend modes as SDL blend modes, for straight (not premultiplied) alpha.</summary>
internal static class GpuBlend
{
    // "Over": exact on an opaque target (the screen); render targets keep a sound alpha.
    private static readonly SDL_BlendMode Over = Compose(SDL_BlendFactor.SDL_BLENDFACTOR_SRC_ALPHA, SDL_BlendFactor.SDL_BLENDFACTOR_ONE_MINUS_SRC_ALPHA, SDL_BlendFactor.SDL_BLENDFACTOR_ONE, SDL_BlendFactor.SDL_BLENDFACTOR_ONE_MINUS_SRC_ALPHA);
    /// <summary>
    /// Colour is scaled by source alpha and added: 200 at half alpha over 100 gives about 200.
    /// Alphas add up too.
    /// </summary>
    private static readonly SDL_BlendMode Additive = Compose(SDL_BlendFactor.SDL_BLENDFACTOR_SRC_ALPHA, SDL_BlendFactor.SDL_BLENDFACTOR_ONE, SDL_BlendFactor.SDL_BLENDFACTOR_ONE, SDL_BlendFactor.SDL_BLENDFACTOR_ONE);
    /// <summary>
    /// Source alpha has no effect here, so a transparent black quad still blackens; the target
    /// keeps its own alpha.
    /// </summary>
    private static readonly SDL_BlendMode Multiply = Compose(SDL_BlendFactor.SDL_BLENDFACTOR_DST_COLOR, SDL_BlendFactor.SDL_BLENDFACTOR_ZERO, SDL_BlendFactor.SDL_BLENDFACTOR_ZERO, SDL_BlendFactor.SDL_BLENDFACTOR_ONE);

    /// <summary>
    /// A mode not named here falls back to Over.
    /// </summary>
    public static SDL_BlendMode Of(BlendMode mode) => mode switch
    {
        BlendMode.Opaque => SDL_BlendMode.SDL_BLENDMODE_NONE,
        BlendMode.Additive => Additive,
        BlendMode.Multiply => Multiply,
        _ => Over,
    };

    /// <summary>
    /// Both sums are source × its factor + destination × its factor, with colour and alpha weighted
    /// separately.
    /// </summary>
    private static SDL_BlendMode Compose(SDL_BlendFactor sourceColour, SDL_BlendFactor destinationColour, SDL_BlendFactor sourceAlpha, SDL_BlendFactor destinationAlpha) =>
        SDL_ComposeCustomBlendMode(sourceColour, destinationColour, SDL_BlendOperation.SDL_BLENDOPERATION_ADD, sourceAlpha, destinationAlpha, SDL_BlendOperation.SDL_BLENDOPERATION_ADD);
}
