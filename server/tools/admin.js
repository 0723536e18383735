'use strict';
// The operator's administration commands, run on the store file (the server may be running):
//
//   node server/tools/admin.js [--data DIR] admin <player id> on|off
//   node server/tools/admin.js [--data DIR] release <version>
//   node server/tools/admin.js [--data DIR] maintenance plan <id> <starts in min> <lasts min> <messages> [<alarm1> <alarm2> <alarm3>]
//   node server/tools/admin.js [--data DIR] maintenance start [<minutes>]
//   node server/tools/admin.js [--data DIR] maintenance end
//   node server/tools/admin.js [--data DIR] maintenance message <messages>
//   node server/tools/admin.js [--data DIR] maintenance length <minutes>
//
// "admin" marks or unmarks an account an administrator: the account's flag is the one list the
// back end checks. "release" sets the release version, the highest an administrator may push to
// the players as the latest one (2 to 4 whole numbers joined by ".").
// "maintenance plan" plans a maintenance the players are warned of (alarms in minutes before its
// start, 60 30 10 unless given) and shown during it; <messages> is "en|pr|it|es" or a JSON object
// of those keys. "maintenance start" puts the whole app in maintenance (id "1": every player is
// logged out and kept out) for the minutes given, else the configured length; "end" ends it.
// "message" and "length" configure what an administrator's start from the panel uses.

const path = require('path');
const Database = require('better-sqlite3');

const VERSION = /^[0-9]{1,9}(\.[0-9]{1,9}){1,3}$/;
const USAGE = 'usage: node server/tools/admin.js [--data DIR] admin <player id> on|off | release <version>'
  + ' | maintenance plan <id> <starts in min> <lasts min> <messages> [<a1> <a2> <a3>] | maintenance start [<minutes>]'
  + ' | maintenance end | maintenance message <messages> | maintenance length <minutes>';
const MAX_MINUTES = 60 * 24 * 366;
const MAX_MESSAGES = 4000;

function fail(message) {
  console.error(message);
  process.exit(2);
}

const args = process.argv.slice(2);
let data = path.join(__dirname, '..', 'data');
if (args[0] === '--data') {
  if (!args[1]) fail(USAGE);
  data = path.resolve(args[1]);
  args.splice(0, 2);
}

const file = path.join(data, 'varnoce.db');
let db;
try {
  db = new Database(file, { fileMustExist: true });
} catch (err) {
  fail(`cannot open ${file}: ${err.message} (start the server once to make the store)`);
}
db.pragma('busy_timeout = 5000');

const [command, a, b] = args;

function action(name, detail) {
  db.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run('operator', name, '', JSON.stringify(detail || {}), Date.now());
}

function setSetting(name, value) {
  db.prepare('INSERT INTO admin_settings (name, value) VALUES (?, ?) ON CONFLICT(name) DO UPDATE SET value = excluded.value').run(name, String(value));
}

function minutesArg(v, name, positive) {
  const n = Number(v);
  if (v === undefined || !/^[0-9]+(\.[0-9]+)?$/.test(v) || n > MAX_MINUTES || (positive && n <= 0)) fail(`${name} is ${positive ? 'more than 0' : '0'} to ${MAX_MINUTES} minutes`);
  return n;
}

function messagesArg(v) {
  if (typeof v !== 'string' || v.trim() === '') fail('the messages are "en|pr|it|es" or a JSON object of those keys');
  if (v.length > MAX_MESSAGES) fail('the messages are too long');
  return v;
}

function maintenance(sub, rest) {
  if (sub === 'plan' && (rest.length === 4 || rest.length === 7)) {
    const [id, starts, lasts, messages, ...alarms] = rest;
    if (!/^[0-9]{1,20}$/.test(id)) fail('a maintenance id is a whole number ("1" logs every player out during it)');
    const start = Date.now() + Math.round(minutesArg(starts, 'the start') * 60000);
    const end = start + Math.round(minutesArg(lasts, 'the length', true) * 60000);
    const [a1, a2, a3] = alarms.length ? alarms.map((x, i) => minutesArg(x, `alarm ${i + 1}`)) : [60, 30, 10];
    db.prepare('INSERT INTO maintenance (id, start_at, expire_at, alarm_1, alarm_2, alarm_3, messages) VALUES (?, ?, ?, ?, ?, ?, ?)')
      .run(id, start, end, a1, a2, a3, messagesArg(messages));
    action('PlanMaintenance', { id, start, end });
    console.log(`maintenance ${id} planned from ${new Date(start).toISOString()} to ${new Date(end).toISOString()}`);
  } else if (sub === 'start' && rest.length <= 1) {
    const configured = Number((db.prepare("SELECT value FROM admin_settings WHERE name = 'appMaintenanceMinutes'").get() || {}).value);
    const lasts = rest.length ? minutesArg(rest[0], 'the length', true) : (configured > 0 ? configured : 60);
    const row = db.prepare("SELECT value FROM admin_settings WHERE name = 'appMaintenanceMessages'").get();
    const until = Date.now() + Math.round(lasts * 60000);
    setSetting('appMaintenance', JSON.stringify({ until, messages: row ? row.value : 'Varnoce is under maintenance. Please come back later.' }));
    action('StartMaintenance', { until });
    console.log(`whole-app maintenance until ${new Date(until).toISOString()}`);
  } else if (sub === 'end' && rest.length === 0) {
    db.prepare("DELETE FROM admin_settings WHERE name = 'appMaintenance'").run();
    action('EndMaintenance', {});
    console.log('whole-app maintenance ended');
  } else if (sub === 'message' && rest.length === 1) {
    setSetting('appMaintenanceMessages', messagesArg(rest[0]));
    action('MaintenanceMessage', {});
    console.log('maintenance message set');
  } else if (sub === 'length' && rest.length === 1) {
    setSetting('appMaintenanceMinutes', minutesArg(rest[0], 'the length', true));
    action('MaintenanceLength', {});
    console.log(`whole-app maintenance length ${rest[0]} minutes`);
  } else {
    fail(USAGE);
  }
}
if (command === 'admin' && a && (b === 'on' || b === 'off') && args.length === 3) {
  const changed = db.prepare('UPDATE accounts SET admin = ? WHERE id = ?').run(b === 'on' ? 1 : 0, a).changes;
  if (!changed) fail(`no account ${a}`);
  db.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run('operator', b === 'on' ? 'MarkAdmin' : 'UnmarkAdmin', a, '{}', Date.now());
  console.log(`account ${a}: administrator ${b}`);
} else if (command === 'release' && a && args.length === 2) {
  if (!VERSION.test(a)) fail('a release version is 2 to 4 whole numbers joined by "."');
  db.prepare('INSERT INTO admin_settings (name, value) VALUES (?, ?) ON CONFLICT(name) DO UPDATE SET value = excluded.value').run('releaseVersion', a);
  db.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run('operator', 'ReleaseVersion', '', JSON.stringify({ version: a }), Date.now());
  console.log(`release version ${a}`);
} else if (command === 'maintenance' && a) {
  maintenance(a, args.slice(2));
} else {
  fail(USAGE);
}
db.close();
