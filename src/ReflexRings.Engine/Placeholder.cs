namespace ReflexRings.Engine;
