namespace ReflexRings.Game;
