/*
 * Selects the curve in Easing.Evaluate, where Linear has no case and takes the default.
 */
namespace Brakmoor.Platform.Tweening;

public enum Ease
{
    Linear = 0,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuint, OutQuint, InOutQuint,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
}
