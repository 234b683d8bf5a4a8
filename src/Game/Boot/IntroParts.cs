using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>What a first-time player's start is made of: the level intro and the main tutorial it starts.</summary>
public sealed record IntroParts(IntroFade Intro, Tutorial Tutorial);
