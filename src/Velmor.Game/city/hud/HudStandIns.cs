// Least forms of the HUD widgets and screens that other subsystems own and have not built yet (the catalogue, the O-meter, special orders, the level-up popup).
// Each does what the HUD needs of it and says so in the log where a real screen would open; the owner replaces it.
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.City;

