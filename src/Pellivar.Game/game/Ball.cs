using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>Marks an object as one ball of the crowd; the gates recognise balls by their tag "Ball".</summary>
public sealed class Ball : MonoBehaviour;
