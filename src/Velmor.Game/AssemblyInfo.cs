namespace Velmor;
