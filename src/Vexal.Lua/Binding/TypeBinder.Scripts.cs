namespace Vexal.Lua.Binding;

internal sealed partial class TypeBinder
{
    // Builds the metatables of bound types on the Lua side, so member lookup runs as JIT-compiled Lua.
    private const string BuilderSource = """
        local error, tostring, type, pairs, setmetatable = error, tostring, type, pairs, setmetatable
        local shared = ...

        local function instance(mt, name, methods, getters, setters, getItem, setItem, metamethods)
          mt.__gc = shared.gc
          mt.__eq = shared.eq
          mt.__tostring = shared.tostring
          mt.__len = shared.len
          mt.__name = name
          for k, v in pairs(metamethods) do mt[k] = v end
          mt.__index = function(self, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then return g(self) end
            if getItem ~= nil then return getItem(self, k) end
            error("'" .. tostring(k) .. "' is not a member of " .. name, 2)
          end
          mt.__newindex = function(self, k, v)
            local s = setters[k]
            if s ~= nil then return s(self, v) end
            if setItem ~= nil then return setItem(self, k, v) end
            error("cannot set '" .. tostring(k) .. "' on " .. name .. ": it is not a writable field or property", 2)
          end
        end

        local function class(cls, name, getters, setters, ctor)
          local mt = {}
          mt.__index = function(_, k)
            local g = getters[k]
            if g ~= nil then return g() end
            error("'" .. tostring(k) .. "' is not a static member of " .. name, 2)
          end
          mt.__newindex = function(_, k, v)
            local s = setters[k]
            if s ~= nil then return s(v) end
            error("cannot set '" .. tostring(k) .. "' on " .. name .. ": it is not a writable static field or property", 2)
          end
          mt.__call = ctor or function() error(name .. " has no public constructor", 2) end
          mt.__tostring = function() return name end
          setmetatable(cls, mt)
        end

        return instance, class
        """;
}
