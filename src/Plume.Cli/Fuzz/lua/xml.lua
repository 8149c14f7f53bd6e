-- CLuaFunction.LoadXmlForText over mutated documents: attributes, text, CDATA, comments, entities, internal DTDs,
-- deep nesting, and documents cut short.
local F = require "common"
local docs = {
  '<root a="1" b="&amp;&lt;"><item id="x">text<![CDATA[<raw>]]></item><!-- c --><e/></root>',
  '<?xml version="1.0" encoding="utf-8"?><list><i n="1"/><i n="2">é</i></list>',
  '<!DOCTYPE r [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]><r>&b;</r>',
  '<!DOCTYPE r [<!ENTITY x SYSTEM "file:///etc/passwd">]><r>&x;</r>',
  '<r xmlns:p="urn:x"><p:a p:b="c"/></r>',
}

local function deep(n)
  return string.rep("<a>", n) .. "x" .. string.rep("</a>", math.random(0, 1) * n)
end

F.run(function(i)
  local doc
  local r = math.random(1, 20)
  if r == 1 then doc = deep(math.random(100, 30000))
  elseif r == 2 then doc = F.bytes(math.random(0, 40))
  else doc = F.mutate(docs[math.random(1, #docs)], docs[math.random(1, #docs)]) end
  local ok, text = pcall(CLuaFunction.LoadXmlForText, doc)
  if ok and type(text) == "string" and math.random(1, 30) == 1 then F.keep(docs, doc) end
end, 200)
